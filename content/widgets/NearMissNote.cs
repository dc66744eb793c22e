using System.Numerics;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Cameras;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Content.Widgets;

/// <summary>
/// A bounce that lands just beside a raised thorn and lives is acknowledged: a small "Close!"
/// rises from where the ball struck and fades. On the play screen; the ball reports its touches.
/// </summary>
public sealed class NearMissNote : Component
{
    private const float Seconds = 0.8f;

    // Canvas units the word rises while it fades.
    private const float Rise = 90f;

    internal SpawnThornController thorns = null!;
    internal Camera camera = null!;
    internal TextLabel label = null!;

    /// <summary>World units from the contact to a raised thorn's foot within which a bounce counts as close.</summary>
    internal float reach = 0.6f;

    /// <summary>A spike whose local height is above this stands up (the bounce that scored may already be lowering it).</summary>
    internal float standingAbove = -0.16f;

    private float _age = Seconds;
    private Vector2 _at;

    /// <summary>Near misses shown so far.</summary>
    internal int Count { get; private set; }

    protected override void Awake() => label.GameObject.SetActive(false);

    /// <summary>The ball struck the wall at <paramref name="point"/> (world) and lives.</summary>
    public void Struck(Vector2 point)
    {
        var nearest = float.MaxValue;
        foreach (var thorn in thorns.thornControllersList)
        {
            if (thorn.thornObj.Transform.LocalPosition.Y > standingAbove && thorn.GameObject.ActiveInHierarchy)
            {
                var foot = thorn.thornObj.Transform.Position;
                nearest = MathF.Min(nearest, Vector2.Distance(point, new Vector2(foot.X, foot.Y)));
            }
        }
        if (nearest > reach || label.GameObject.Parent?.GetComponent<RectTransform>() is not { } parent)
        {
            return;
        }
        var screen = camera.WorldToScreen(new Vector3(point, 0f));
        if (!parent.ScreenPointToLocal(screen, out _at))
        {
            return;
        }
        // Toward the ring's middle, so the word is not drawn over the wall it came from, and
        // wholly inside the screen, which a ring as wide as the screen would otherwise cut it at.
        _at = Vector2.Lerp(_at, Vector2.Zero, 0.25f);
        var size = label.RectTransform.Rect.Size;
        var room = (parent.Rect.Size - new Vector2(MathF.Max(size.X, label.PreferredWidth), size.Y)) * 0.5f;
        _at = new Vector2(Math.Clamp(_at.X, -MathF.Max(0f, room.X), MathF.Max(0f, room.X)), MathF.Min(_at.Y, room.Y - Rise));
        _age = 0f;
        Count++;
        label.GameObject.SetActive(true);
        Place();
    }

    protected override void LateUpdate()
    {
        if (_age >= Seconds)
        {
            return;
        }
        _age += Engine.Time.DeltaTime;
        if (_age >= Seconds)
        {
            label.GameObject.SetActive(false);
            return;
        }
        Place();
    }

    private void Place()
    {
        var t = _age / Seconds;
        label.RectTransform.AnchoredPosition = _at + new Vector2(0f, Rise * t);
        var pop = t < 0.15f ? 0.7f + (2f * t) : 1f;
        label.GameObject.Transform.LocalScale = new Vector3(pop, pop, 1f);
        label.Color = label.Color.WithAlpha(t < 0.6f ? 1f : 1f - ((t - 0.6f) / 0.4f));
    }
}
