namespace Gyrex.Platform.Scenes;

/// <summary>
/// A recipe for a subtree of scene objects. The build function receives a fresh, unparented root
/// named after the template and adds components and children to it; lifecycle steps of the new
/// components run only after the whole subtree is built, so fields set in the build are in place
/// when the components' created-steps see them.
/// </summary>
public sealed class ObjectTemplate
{
    public ObjectTemplate(string name, Action<GameObject> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }

    internal Action<GameObject> Build { get; }
}
