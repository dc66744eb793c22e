using Gyrex.Platform.Raylib.Text;

namespace Gyrex.Platform.Raylib;

/// <summary>
/// The window <see cref="RaylibWindow.Open"/> made, hidden, or the reason it could not make one.
/// Run once; the window closes when the run ends, or when this is disposed unrun.
/// </summary>
public sealed class OpenedWindow : IOpenedBackend
{
    private readonly RaylibWindowOptions _options;
    private readonly Task<FontSet>? _fonts;
    private readonly string? _problem;
    private bool _isOpen;

    internal OpenedWindow(RaylibWindowOptions options, Task<FontSet> fonts)
    {
        _options = options;
        _fonts = fonts;
        _isOpen = true;
    }

    private OpenedWindow(RaylibWindowOptions options, string problem)
    {
        _options = options;
        _problem = problem;
    }

    internal static OpenedWindow Failed(RaylibWindowOptions options, string problem) => new(options, problem);

    /// <summary>The process exit code: 0, or 1 when no window could be opened (the reason is written to standard error as one line).</summary>
    public int Run(Engine engine)
    {
        if (_problem is not null)
        {
            Console.Error.WriteLine(_problem);
            return 1;
        }
        // A second run would draw into a window this one has closed.
        ObjectDisposedException.ThrowIf(!_isOpen, this);
        try
        {
            return RaylibWindow.Show(engine, _options, _fonts!.GetAwaiter().GetResult());
        }
        finally
        {
            Close();
        }
    }

    public void Dispose() => Close();

    private void Close()
    {
        if (_isOpen)
        {
            _isOpen = false;
            Raylib_cs.Raylib.CloseWindow();
        }
    }
}
