namespace Gyrex.Platform.Ads;

/// <summary>A banner kept on screen at its position from the moment it has loaded until it is destroyed.</summary>
public sealed class BannerView : AdObject
{
    internal BannerView(AdsSdk sdk, string unitId, AdSize size, AdPosition position) : base(sdk, AdKind.Banner, unitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public void LoadAd(AdRequest request) => BeginLoad(request, UnitId);

    public void Destroy()
    {
        MarkDestroyed();
        Sdk.Forget(this);
    }
}
