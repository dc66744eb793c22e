using System.Reflection;
using System.Text.Json;
using Gyrex.Platform;
using Zolt;
using Zolt.Localization;

namespace Gyrex.Content.Localization;

/// <summary>
/// Loads the game's localization table from its data file (embedded in this assembly, so a
/// moved install cannot lose it) into a <see cref="LocalizedDataManager"/> and enables it, which
/// picks and stores the current language.
/// </summary>
public static class LocalizationTable
{
    internal const string ResourceName = "Gyrex.Content.Localization.strings.json";

    /// <summary>
    /// The engine's one table, loaded on first use: every screen of a game (and of the
    /// demonstrations, which show its texts) reads and switches the same language.
    /// </summary>
    public static LocalizedDataManager For(Engine engine)
    {
        var table = engine.Service(Load);
        if (!table.Exists())
        {
            // A destroyed table is gone for every screen; the next one to ask loads it afresh.
            table = Load(engine);
            engine.SetService(table);
        }
        return table;
    }

    // The shipped table, read and checked once per process: its text is data, not game state, so
    // Prepare reads it on a worker and the scene only builds its manager from it.
    private static readonly Lazy<Columns> s_shipped = new(static () => Columns.Read(ShippedText()));

    /// <summary>Starts reading the shipped table on a worker; a fault in it is met, and said, where the scene loads it.</summary>
    public static void Prepare() => _ = Task.Run(static () =>
    {
        try
        {
            _ = s_shipped.Value;
        }
        catch (InvalidDataException)
        {
        }
    });

    public static LocalizedDataManager Load(Engine engine)
    {
        var manager = s_shipped.Value.ToManager();
        manager.Bind(engine);
        manager.Enable();
        return manager;
    }

    /// <summary>Builds a table from its JSON text; every authoring fault is reported with the key concerned.</summary>
    public static LocalizedDataManager Parse(string json) => Columns.Read(json).ToManager();

    private static string ShippedText()
    {
        using var stream = typeof(LocalizationTable).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidDataException($"The localization table '{ResourceName}' is missing from {Assembly.GetExecutingAssembly().GetName().Name}.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The table as its file holds it: the languages, the keys, and each key's values in language order.</summary>
    private sealed record Columns(List<string> Languages, List<string> Keys, List<string[]> Values)
    {
        public static Columns Read(string json)
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            var root = document.RootElement;
            var languages = root.GetProperty("languages").EnumerateArray().Select(l => l.GetString() ?? "").ToList();
            if (languages.Count == 0 || languages.Exists(string.IsNullOrWhiteSpace))
            {
                throw new InvalidDataException("The localization table needs at least one named language.");
            }
            var keys = new List<string>();
            var columns = new List<string[]>();
            foreach (var entry in root.GetProperty("strings").EnumerateObject())
            {
                if (keys.Contains(entry.Name))
                {
                    throw new InvalidDataException($"Localization key '{entry.Name}' appears twice.");
                }
                var values = entry.Value.EnumerateArray().Select(v => v.GetString() ?? "").ToArray();
                if (values.Length != languages.Count)
                {
                    throw new InvalidDataException($"Localization key '{entry.Name}' has {values.Length} values for {languages.Count} languages.");
                }
                keys.Add(entry.Name);
                columns.Add(values);
            }
            return new Columns(languages, keys, columns);
        }

        /// <summary>A manager of its own, with lists of its own, for each engine that loads the table.</summary>
        public LocalizedDataManager ToManager()
        {
            var manager = new LocalizedDataManager { languageID = [.. Languages] };
            manager.stringLD.Setup(manager);
            manager.textureLD.Setup(manager);
            manager.stringLD.keyIDs = [.. Keys];
            // Language-major, as the table stores it: all keys of the first language, then the next.
            manager.stringLD.dataSet = new List<string>(Languages.Count * Keys.Count);
            for (var l = 0; l < Languages.Count; l++)
            {
                foreach (var values in Values)
                {
                    manager.stringLD.dataSet.Add(values[l]);
                }
            }
            return manager;
        }
    }
}
