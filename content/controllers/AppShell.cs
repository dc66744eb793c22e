using Gyrex.Game.Shell;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.Controllers;

/// <summary>
/// The app shell's controllers, on an object of their own that stays active all game: the
/// settings controller (its popup is built with the screens), the back-key watcher with its
/// toast, and the local score file, created at the first start.
/// </summary>
internal sealed class AppShell(Scene scene, ShellSettings shell)
{
    public (SettingController Settings, NotificationController Notifications, LoadSaveCheck LocalFile) Build()
    {
        var obj = scene.CreateObject("AppShell");
        var settings = obj.AddComponent<SettingController>();
        var notifications = obj.AddComponent<NotificationController>();
        var file = obj.AddComponent<LoadSaveCheck>();
        file.filename = shell.LocalFile;
        return (settings, notifications, file);
    }
}
