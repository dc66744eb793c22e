using System.Collections;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Render;
using Gyrex.Platform.Routines;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Tweens;

namespace Gyrex.Game.Gameplay;

/// <summary>
/// One thorn: its spike rises toward the ring's centre and sinks back, and its trigger is on
/// exactly from the moment it starts to rise until it starts to sink.
/// </summary>
public class ThornController : Component
{
    internal float time;
    internal GameObject thornObj = null!;
    internal float highPos;
    internal float lowPos;
    internal SpriteRenderer thornSprite = null!;
    internal Collider2D thornTrigger = null!;

    // A new raise or lower replaces the running one, so the spike always ends where it was last sent.
    private TweenHandle _move;

    public bool IsRaised => thornTrigger.Enabled;

    public void Show()
    {
        thornTrigger.Enabled = true;
        MoveSpike(highPos);
    }

    public void Hide()
    {
        thornTrigger.Enabled = false;
        MoveSpike(lowPos);
    }

    public IEnumerator HitAnimation()
    {
        for (var i = 0; i < 8; i++)
        {
            thornSprite.Tint = i % 2 == 0 ? Color.Red : Color.White;
            yield return Wait.Seconds(0.1f);
        }
        thornSprite.Tint = Color.White;
        yield return null;
    }

    // A flash cut short by the field being put away (quit in the second after a death) would leave the thorn red next run.
    protected override void OnDisable() => thornSprite.Tint = Color.White;

    private void MoveSpike(float to)
    {
        _move.Cancel();
        // Every point lowers all thorns; most are already down, and a tween to where the spike stands would show nothing.
        if (thornObj.Transform.LocalPosition.Y == to)
        {
            return;
        }
        _move = Engine.Tweens.MoveLocalY(thornObj, to, time);
    }
}
