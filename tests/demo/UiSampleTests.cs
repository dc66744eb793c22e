/*
 * Walks the sample UI through one session with a scripted mouse and keyboard, without a window.
 * The steps share one engine and build on each other: the panel must be opened by key before its
 * controls are tapped, and the end closes it, reopens it by button and closes it again.
 */
using Gyrex.Platform;
using Gyrex.Platform.Input;
using Gyrex.Platform.Ui;

namespace Gyrex.Demo.Tests;

public class UiSampleTests
{
    [Fact]
    public void Every_control_of_the_sample_answers_scripted_mouse_and_keys()
    {
        var engine = new Engine();
        var input = new ScriptedInputSource();
        engine.Service<InputSystem>().UseSource(input);
        var root = UiSample.Install(engine);
        void Frame(int n = 1)
        {
            for (var i = 0; i < n; i++)
            {
                engine.Frame(1 / 60.0);
            }
        }
        void Tap(string name)
        {
            // The rectangle is looked up at each tap, so the tap follows the control's current
            // place.
            var rect = engine.Scene.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
            input.TapPointer(rect.Center);
            Frame(2);
        }
        string Label(string name) => engine.Scene.Find(name)!.GetComponent<TextLabel>()!.Text;

        Frame();
        Assert.False(root.ActiveSelf);
        input.TapKey(UiSample.SwitchKey);
        Frame(2);
        Assert.True(root.ActiveSelf);

        Tap("PressButton");
        Assert.Equal("Pressed 1 time", Label("PressCount"));

        Tap("toggleHexagon");
        Assert.Equal("Mode: hexagon", Label("ModeLabel"));
        // Only the hexagon was tapped, so this shows that choosing one mode switches the other
        // off.
        Assert.False(engine.Scene.Find("toggleCircle")!.GetComponent<Toggle>()!.IsOn);

        Tap("NameField");
        input.TypeText("Thorn rider with a very long name");
        Frame();
        // The typed text has 33 characters; the field keeps 16.
        Assert.Equal("16/16", Label("NameCount"));

        var scroll = engine.Scene.Find("ListView")!.GetComponent<ScrollRect>()!;
        var view = engine.Scene.Find("ListView")!.GetComponent<RectTransform>()!.ScreenRect;
        input.MovePointer(view.Center);
        input.Scroll(-3);
        Frame();
        Assert.True(scroll.VerticalNormalizedPosition < 1f);
        Assert.True(engine.GetRequiredService<EventSystem>().IsPointerOverUi);

        input.TapKey(UiSample.SwitchKey);
        Frame(2);
        Assert.False(root.ActiveSelf);
        // The same point counted as UI while the panel was open; once hidden, the panel must no
        // longer claim the pointer.
        Assert.False(engine.GetRequiredService<EventSystem>().IsPointerOverUiAt(view.Center));

        Tap("OpenSample");
        Assert.True(root.ActiveSelf);
        Tap("CloseButton");
        Assert.False(root.ActiveSelf);
    }
}
