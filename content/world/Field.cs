/*
 * Builds the ring's scene objects in a single Build call and returns the references to them as a
 * FieldParts. The walls, thorns, pickups and bounce marks hang below the ring object, so they turn
 * with the body that RotateCircleController is given. Build gets its two wall shapes from Shape
 * and its ripple pool from WallMarks, with sizes and physics values read from the tunables.
 */
using System.Numerics;
using Gyrex.Content.Art;
using Gyrex.Content.Widgets;
using Gyrex.Game.Gameplay;
using Gyrex.Platform.Physics;
using Gyrex.Platform.Render;
using Gyrex.Platform.Scenes;

namespace Gyrex.Content.World;

/// <summary>The playing field: the ring on its kinematic body, a shape for each mode, the thorns and the pickups' holder.</summary>
internal sealed class Field(Scene scene, Tunables tunables, GameArtSet art, PieceTemplates templates)
{
    public FieldParts Build()
    {
        var t = tunables;
        var field = scene.CreateObject("GameField");
        field.Transform.LocalPosition = new Vector3(0f, t.Camera.RingCentreY, 0f);

        var ring = scene.CreateObject("Ring", field);
        var body = ring.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;

        var rotate = ring.AddComponent<RotateCircleController>();
        rotate.mainCircle = ring;
        rotate.circleRigidbody = body;
        rotate.keyTurnSpeed = t.KeyboardTurnDegreesPerSecond;

        // Dividing by cos(π/n) moves the corners out until the middle of each straight segment
        // lies at Radius, so the wall never cuts inside the circle; at 6 segments the factor would
        // be 1.155, and it nears 1 as segments are added.
        var circle = Shape(ring, "CircleShape", art.CircleRing, wall => wall.SetRegularPolygon(t.Ring.CircleWallSegments, t.Ring.Radius / MathF.Cos(MathF.PI / t.Ring.CircleWallSegments)));
        // Here Radius goes in undivided, so the corners lie on it and the middles of the sides
        // come in to about 0.866 of it.
        var hexagon = Shape(ring, "HexagonShape", art.HexagonRing, wall => wall.SetRegularPolygon(6, t.Ring.Radius, 0f));
        // Both shapes sit on the same ring, so just one may be active at a time; the circle is the
        // one left on.
        hexagon.SetActive(false);
        ShapeObjectStruct[] shapes = [new(GameMode.Circle, circle), new(GameMode.HexCircle, hexagon)];

        var thorns = scene.CreateObject("Thorns", ring);
        var spawner = thorns.AddComponent<SpawnThornController>();
        spawner.spinObject = thorns;
        spawner.radiusOfCircle = t.Ring.Radius;
        spawner.numberOfThorn = t.Thorns.Places;
        spawner.thornTemplate = templates.Thorn();

        var pickups = scene.CreateObject("Pickups", ring);
        return new FieldParts(field, ring, body, rotate, shapes, spawner, pickups, WallMarks(ring));
    }

    /// <summary>A small pool of bounce ripples on the ring: bounces come about once a second, so a few suffice.</summary>
    private WallRipples WallMarks(GameObject ring)
    {
        var holder = scene.CreateObject("WallMarks", ring);
        var rings = new SpriteRenderer[4];
        for (var i = 0; i < rings.Length; i++)
        {
            var sprite = scene.CreateObject("Ripple" + i, holder).AddComponent<SpriteRenderer>();
            sprite.Sprite = art.Ripple;
            // One above the band, 11 against 10, so a ripple shows over the ring yet stays under
            // pickups at 20.
            sprite.SortingOrder = SortingOrders.Ring + 1;
            rings[i] = sprite;
        }
        var ripples = holder.AddComponent<WallRipples>();
        ripples.rings = rings;
        ripples.tint = Palette.RingInner;
        return ripples;
    }

    /// <summary>One ring shape: its band picture and its wall, an edge loop on the ring's kinematic body.</summary>
    private GameObject Shape(GameObject ring, string name, Sprite picture, Action<EdgeLoopCollider2D> shapeWall)
    {
        var shape = scene.CreateObject(name, ring);
        shape.Tag = "Wall";
        var sprite = shape.AddComponent<SpriteRenderer>();
        sprite.Sprite = picture;
        sprite.SortingOrder = SortingOrders.Ring;
        var wall = shape.AddComponent<EdgeLoopCollider2D>();
        // The callback gives the edge loop its outline, the one part of the wall that differs
        // between shapes.
        shapeWall(wall);
        wall.Restitution = tunables.Ring.WallRestitution;
        wall.Friction = tunables.Ring.WallFriction;
        return shape;
    }
}
