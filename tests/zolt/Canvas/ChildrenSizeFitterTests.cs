/*
 * Checks that ChildrenSizeFitter stacks the active children of a container from its top edge and
 * sets the container's height to match. Fitter builds the container and its children under a
 * deferred lifecycle, and the result is read after a Step, since layout is only asserted once a
 * frame has run. Expected height is the top offset, the active heights, one spacing between
 * neighbours and the bottom offset.
 */
using System.Numerics;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;
using Zolt.UICanvasUtil;

namespace Zolt.Tests.Canvas;

public sealed class ChildrenSizeFitterTests
{
    /// <summary>
    /// Fields and children are set inside the deferred scope, so the fitter comes to life with its
    /// configuration complete. The Step that performs the layout is left to the caller.
    /// </summary>
    private static (ChildrenSizeFitter Fitter, RectTransform Container) Fitter(CanvasFixture f, float top, float bottom, float spacing, params (float Height, bool Active)[] children)
    {
        using (f.Engine.Scene.DeferLifecycle())
        {
            var obj = f.Engine.Scene.CreateObject("List", f.Root);
            var container = obj.AddComponent<RectTransform>();
            var fitter = obj.AddComponent<ChildrenSizeFitter>();
            fitter.offsetTop = top;
            fitter.offsetBottom = bottom;
            fitter.spacing = spacing;
            for (var i = 0; i < children.Length; i++)
            {
                AddChild(f, obj, $"item{i}", children[i].Height).GameObject.SetActive(children[i].Active);
            }
            return (fitter, container);
        }
    }

    /// <summary>
    /// Both Y anchors sit on the parent's top edge, so SizeDelta.Y is the child's height itself and
    /// AnchoredPosition.Y is measured from that edge. X is set to 5 so that a test can notice if
    /// layout touches it.
    /// </summary>
    private static RectTransform AddChild(CanvasFixture f, GameObject parent, string name, float height)
    {
        var rect = f.Engine.Scene.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.SizeDelta = new Vector2(0f, height);
        rect.AnchoredPosition = new Vector2(5f, 0f);
        return rect;
    }

    /// <summary>
    /// Inactive children are left out, so positions in this array can differ from child indices.
    /// </summary>
    private static float[] ChildYs(RectTransform container) =>
        container.GameObject.Children.Where(c => c.ActiveInHierarchy).Select(c => c.GetComponent<RectTransform>()!.AnchoredPosition.Y).ToArray();

    /// <summary>
    /// First row: the children start at -20 and -(20 + 100 + 10) = -130, and the height is 130 + 50
    /// + 30 = 210. In the third row the inactive child takes neither height nor spacing, giving
    /// -(10 + 5) = -15 and 35. With no active child only the two offsets remain, 10 and 3.
    /// </summary>
    public static TheoryData<float, float, float, (float, bool)[], float[], float> Layouts => new()
    {
        { 20f, 30f, 10f, [(100f, true), (50f, true)], [-20f, -130f], 210f },
        { 7f, 3f, 10f, [], [], 10f },
        { 0f, 0f, 5f, [(10f, true), (40f, false), (20f, true)], [0f, -15f], 35f },
        { 1f, 2f, 4f, [(10f, false)], [], 3f },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void StacksActiveChildrenFromTheTopAndFitsTheContainer(float top, float bottom, float spacing, (float, bool)[] children, float[] ys, float height)
    {
        using var f = new CanvasFixture();
        var (_, container) = Fitter(f, top, bottom, spacing, children);
        f.Step();
        Assert.Equal(ys, ChildYs(container));
        Assert.Equal(height, container.SizeDelta.Y);
        Assert.All(container.GameObject.Children.Where(c => c.ActiveInHierarchy).Select(c => c.GetComponent<RectTransform>()!), r =>
        {
            // The Y positions mark top edges only if the pivot is at the top, and the helper sets
            // no pivot. X must keep the 5 it was given, because stacking is vertical only.
            Assert.Equal(1f, r.Pivot.Y);
            Assert.Equal(5f, r.AnchoredPosition.X);
        });
    }

    /// <summary>
    /// The height follows the set of active children: 100, then 100 + 10 + 50 = 160, then 160 + 10
    /// + 30 = 200 with the late child at -(160 + 10) = -170. Once the first child is gone, 50 + 10
    /// + 30 = 90 is left.
    /// </summary>
    [Fact]
    public void AddedRemovedAndLaterActivatedChildrenAreLaidOutAgain()
    {
        using var f = new CanvasFixture();
        var (_, container) = Fitter(f, 0f, 0f, 10f, (100f, true), (50f, false));
        f.Step();
        Assert.Equal(100f, container.SizeDelta.Y);
        container.GameObject.Children[1].SetActive(true);
        f.Step();
        Assert.Equal(160f, container.SizeDelta.Y);
        AddChild(f, container.GameObject, "late", 30f);
        f.Step();
        Assert.Equal(200f, container.SizeDelta.Y);
        Assert.Equal(-170f, container.GameObject.Children[2].GetComponent<RectTransform>()!.AnchoredPosition.Y);
        f.Engine.Scene.Destroy(container.GameObject.Children[0]);
        f.Step(2);
        Assert.Equal(90f, container.SizeDelta.Y);
    }
}
