/*
 * Each injector overrides the RefreshData hook of its base to invoke its public event with
 * localizedData, as a string or a nullable sprite.
 */
using Gyrex.Platform.Render;
using Zolt.Localization;

public sealed class LocalizedStringInjector : LocalizationInjector<string>
{
    public StringEvent stringChanged = new();

    protected override void RefreshData() => stringChanged.Invoke(localizedData);
}

public sealed class LocalizedTextureInjector : LocalizationInjector<Sprite?>
{
    public TextureEvent textureChanged = new();

    protected override void RefreshData() => textureChanged.Invoke(localizedData);
}
