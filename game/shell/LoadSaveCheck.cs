using System.Globalization;
using System.Text;
using Gyrex.Platform.Device;
using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Shell;

/// <summary>
/// Keeps one small UTF-8 text file in the data folder, created with its default value when the
/// component is created and left alone when it already exists. Reads and writes are whole-file
/// and synchronous; a missing file or a value that is not a decimal integer fails to the caller.
/// </summary>
public class LoadSaveCheck : Component
{
    // No byte-order mark, no line end: the file holds the value and nothing else.
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    internal string filename = "";
    internal string defaultValue = "0";

    private DataFiles Files => new(Engine.Device.DataFolder);

    protected override void Awake()
    {
        // A name that could leave the data folder is the scene's fault: said once here, and every
        // later read or write with it fails to its caller.
        if (!DataFiles.IsPlainFileName(filename, out var problem))
        {
            Engine.Log.Error($"Local file name '{filename}' refused: {problem}; the file is not created.", GameObject);
            return;
        }
        try
        {
            loadDataBefore(defaultValue);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A warning: an unwritable data folder has already been reported as the error it is.
            Engine.Log.Warning($"Local file {filename} cannot be created ({e.Message}); reading it will fail.", GameObject);
        }
    }

    public void Save(byte[] bytes)
    {
        var files = Files;
        files.WriteAllBytes(filename, bytes);
        Engine.Log.Debug(files.PathOf(filename) + " Saved");
    }

    /// <summary>The whole file <paramref name="name"/> of the data folder; a name with a path in it is refused.</summary>
    public byte[] Load(string name) => Files.ReadAllBytes(name);

    public void beforeSave(int scoreOfPlayer, int highScore)
    {
        var value = Math.Max(scoreOfPlayer, highScore).ToString(CultureInfo.InvariantCulture);
        Engine.Log.Debug("XXXXX beforeSave " + value);
        Save(s_utf8.GetBytes(value));
    }

    public void beforeSaveText(string value) => Save(s_utf8.GetBytes(value));

    public void beforeSaveSettingSound(string _value) => Save(s_utf8.GetBytes(_value));

    /// <summary>The file as a decimal integer; throws <see cref="FormatException"/> for any other content.</summary>
    public int beforeLoad() => ParseNumber(BeforeLoadText());

    public int BeforeLoadSettingSound() => ParseNumber(BeforeLoadText());

    public string BeforeLoadText() => s_utf8.GetString(Load(filename));

    public void loadDataBefore(string value)
    {
        if (!Files.Exists(filename))
        {
            Save(s_utf8.GetBytes(value));
        }
    }

    private static int ParseNumber(string text) =>
        int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
}
