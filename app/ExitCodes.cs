namespace Gyrex.App;

/// <summary>What the process tells its caller; listed in the README's command-line section.</summary>
internal static class ExitCodes
{
    public const int Success = 0;

    /// <summary>The game could not do what it was asked: no display could be opened, the report could not be written.</summary>
    public const int Failure = 1;

    /// <summary>The command line holds an unknown option or a bad value.</summary>
    public const int BadCommandLine = 2;

    /// <summary>Another running game owns the data folder.</summary>
    public const int DataFolderInUse = 3;
}
