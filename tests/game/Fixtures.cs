/*
 * Builds the smallest thorn, trigger and thorn ring the gameplay components can run on. The thorn
 * template holds a callback that fills the root object it is given: a controller on the root and a
 * spike below it that carries the tag, sprite and trigger. The ring helper hands that template to
 * a spawner and wires its fields within one scene build.
 */
using System.Numerics;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Tests;

/// <summary>Small templates of the field's pieces, just enough for the components under test.</summary>
internal static class Fixtures
{
    /// <summary>
    /// Must stay above Dot: static fields are initialised in the order they are written, and Dot
    /// takes this image.
    /// </summary>
    public static readonly PixelImage Pixel = new("pixel", 1, 1);
    public static readonly Sprite Dot = new("dot", Pixel);

    public static Collider2D AddTrigger(GameObject obj, float radius = 0.1f)
    {
        var c = obj.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = true;
        return c;
    }

    public static ObjectTemplate ThornTemplate(float time = 0.1f, float highPos = 0.3f, float lowPos = 0f) => new("Thorn", root =>
    {
        var spike = root.Scene.CreateObject("Spike", root);
        spike.Tag = "Thorn";
        spike.Transform.LocalPosition = new Vector3(0f, lowPos, 0f);
        var sprite = spike.AddComponent<SpriteRenderer>();
        sprite.Sprite = Dot;
        var trigger = AddTrigger(spike);
        // The spike starts at its low position with the trigger off, so a thorn that has not been
        // raised cannot be touched.
        trigger.Enabled = false;
        var thorn = root.AddComponent<ThornController>();
        thorn.time = time;
        thorn.thornObj = spike;
        thorn.highPos = highPos;
        thorn.lowPos = lowPos;
        thorn.thornSprite = sprite;
        thorn.thornTrigger = trigger;
    });

    /// <summary>A thorn ring of <paramref name="places"/> places on radius <paramref name="radius"/>, its spawner at <paramref name="offset"/>.</summary>
    public static SpawnThornController ThornRing(TestBed bed, int places = 36, float radius = 2f, Vector3? offset = null, float time = 0.1f) => bed.Build(scene =>
    {
        var spin = scene.CreateObject("Spin");
        var holder = scene.CreateObject("Thorns", spin);
        holder.Transform.LocalPosition = offset ?? Vector3.Zero;
        var spawner = holder.AddComponent<SpawnThornController>();
        spawner.spinObject = spin;
        spawner.radiusOfCircle = radius;
        spawner.numberOfThorn = places;
        spawner.thornTemplate = ThornTemplate(time);
        return spawner;
    });
}
