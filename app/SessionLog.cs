using Gyrex.Platform.Log;

namespace Gyrex.App;

/// <summary>
/// The console and log-file sinks of one run of the program, each behind its own background
/// writer. A sink that fails says so once through the other and falls silent; whatever happens
/// to either, the game goes on. Disposing writes out every queued line.
/// </summary>
internal sealed class SessionLog : IDisposable
{
    public const string FileName = "gyrex.log";

    private readonly GameLog _log;
    private readonly BackgroundLogSink _console;
    private BackgroundLogSink? _file;

    public SessionLog(GameLog log)
    {
        _log = log;
        _console = new BackgroundLogSink(new ConsoleLogSink(), e => log.Warning($"The console cannot be written ({e.Message}); further lines go to the log file only."));
        log.AddSink(_console);
        // A crash still leaves the lines that led to it.
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
    }

    /// <summary>Adds the file in the data folder; a file that cannot be opened costs one line and nothing else.</summary>
    public void OpenFile(string dataFolder)
    {
        FileLogSink file;
        try
        {
            file = FileLogSink.Open(Path.Combine(dataFolder, FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The log file in {dataFolder} cannot be written ({e.Message}); logging to the console only.");
            return;
        }
        _file = new BackgroundLogSink(file, e => _log.Warning($"The log file {file.Path} cannot be written ({e.Message}); further lines go to the console only."));
        _log.AddSink(_file);
    }

    private void OnUnhandledException(object? sender, UnhandledExceptionEventArgs e) => _log.Flush();

    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        // The file first: its failure notice still has the console to go to.
        if (_file is not null)
        {
            _file.Flush();
            _log.RemoveSink(_file);
            _file.Dispose();
        }
        _log.RemoveSink(_console);
        _console.Dispose();
    }
}
