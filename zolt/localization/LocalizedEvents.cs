using Gyrex.Platform.Render;
using Gyrex.Platform.Ui;

namespace Zolt.Localization;

/// <summary>A bindable event carrying a text, such as a label's text setter.</summary>
public sealed class StringEvent
{
    private readonly UiEvent<string> _event = new();

    public int ListenerCount => _event.ListenerCount;

    public void AddListener(Action<string> listener) => _event.AddListener(listener);

    public void RemoveListener(Action<string> listener) => _event.RemoveListener(listener);

    public void RemoveAllListeners() => _event.RemoveAllListeners();

    public void Invoke(string value) => _event.Invoke(value);
}

/// <summary>A bindable event carrying a picture (nothing for a key the table lacks).</summary>
public sealed class TextureEvent
{
    private readonly UiEvent<Sprite?> _event = new();

    public int ListenerCount => _event.ListenerCount;

    public void AddListener(Action<Sprite?> listener) => _event.AddListener(listener);

    public void RemoveListener(Action<Sprite?> listener) => _event.RemoveListener(listener);

    public void RemoveAllListeners() => _event.RemoveAllListeners();

    public void Invoke(Sprite? value) => _event.Invoke(value);
}
