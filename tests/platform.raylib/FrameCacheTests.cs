using System.Numerics;

namespace Gyrex.Platform.Raylib.Tests;

public sealed class FrameCacheTests
{
    private static DrawCommand Quad(float x, float y, float size = 10f, uint texture = 7) => new()
    {
        Kind = DrawKind.Quad,
        Texture = texture,
        A = new Vector2(x, y),
        B = new Vector2(x, y + size),
        C = new Vector2(x + size, y + size),
        D = new Vector2(x + size, y),
    };

    private static readonly DrawCommand s_clip = new() { Kind = DrawKind.Clip, A = Vector2.Zero, B = new Vector2(540, 960) };
    private static readonly DrawCommand s_clear = new() { Kind = DrawKind.Clear };

    private static DrawList List(params DrawCommand[] commands)
    {
        var list = new DrawList();
        foreach (var c in commands)
        {
            list.Add(c);
        }
        return list;
    }

    private static readonly (string Name, DrawCommand[] Before, DrawCommand[] Now, PixelRect? Expected)[] s_cases =
    [
        ("the same frame", [s_clip, s_clear, Quad(0, 0), Quad(100, 100)], [s_clip, s_clear, Quad(0, 0), Quad(100, 100)], new PixelRect(0, 0, 0, 0)),
        // Where it was and where it is, each a margin wider for the edges that filtering smears.
        ("one quad moved", [s_clip, s_clear, Quad(0, 0), Quad(100, 100)], [s_clip, s_clear, Quad(0, 0), Quad(120, 100)], new PixelRect(98, 98, 132, 112)),
        ("a quad shown among the others", [s_clip, s_clear, Quad(0, 0), Quad(300, 300)], [s_clip, s_clear, Quad(0, 0), Quad(50, 60), Quad(300, 300)], new PixelRect(48, 58, 62, 72)),
        ("a quad hidden", [s_clip, s_clear, Quad(0, 0), Quad(50, 60), Quad(300, 300)], [s_clip, s_clear, Quad(0, 0), Quad(300, 300)], new PixelRect(48, 58, 62, 72)),
        ("a new texture on the same corners", [s_clip, s_clear, Quad(10, 10)], [s_clip, s_clear, Quad(10, 10, texture: 8)], new PixelRect(8, 8, 22, 22)),
        ("the background colour", [s_clip, s_clear, Quad(0, 0)], [s_clip, s_clear with { Color = new Raylib_cs.Color(1, 2, 3, 255) }, Quad(0, 0)], null),
        ("a clip", [s_clip, s_clear, Quad(0, 0)], [s_clip, s_clear, s_clip with { B = new Vector2(20, 20) }, Quad(0, 0)], null),
    ];

    [Fact]
    public void The_redrawn_rectangle_covers_every_command_that_differs_old_and_new_and_nothing_else_can_be_partial()
    {
        foreach (var (name, before, now, expected) in s_cases)
        {
            var dirty = FrameCache.Dirty(List(now), List(before), static (_, _) => 0f, out _);
            Assert.True(expected == dirty, $"{name}: {dirty?.ToString() ?? "whole"}, not {expected?.ToString() ?? "whole"}");
        }
    }

    [Fact]
    public void A_changed_string_is_redrawn_with_room_for_its_glyphs_overhang()
    {
        var before = new DrawCommand { Kind = DrawKind.Text, Text = "12", A = new Vector2(100, 200), Size = 40 };
        var now = before with { Text = "13" };
        var dirty = FrameCache.Dirty(List(s_clip, now), List(s_clip, before), static (text, size) => text.Length * size * 0.5f, out _);
        Assert.NotNull(dirty);
        var r = dirty.Value;
        // 40 px wide, 40 high, and half a line more on every side.
        Assert.True(r.X0 <= 80 && r.Y0 <= 180 && r.X1 >= 160 && r.Y1 >= 260, $"{r}");
    }
}
