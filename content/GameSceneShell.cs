using Gyrex.Game.Shell;

namespace Gyrex.Content;

public static partial class GameScene
{
    /// <summary>
    /// The app shell's controllers, on an object of their own that stays active all game: the
    /// settings controller (its popup is built with the screens), the back-key watcher with its
    /// toast, and the local score file, created at the first start.
    /// </summary>
    private static void BuildShell(BuildContext c)
    {
        var shell = c.Create("AppShell");
        c.Refs.Settings = shell.AddComponent<SettingController>();
        c.Refs.Notifications = shell.AddComponent<NotificationController>();
        var file = shell.AddComponent<LoadSaveCheck>();
        file.filename = c.Shell.LocalFile;
        c.Refs.LocalFile = file;
    }
}
