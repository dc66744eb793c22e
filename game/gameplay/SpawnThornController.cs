using System.Globalization;
using System.Numerics;
using Gyrex.Platform.Scenes;

namespace Gyrex.Game.Gameplay;

/// <summary>
/// Lays the thorns out along the inside of the ring (a circle, or the six edges of a hexagon),
/// once per mode, and raises a random wave of them after every point. Thorn objects are created
/// once and reused by every later layout.
/// </summary>
public class SpawnThornController : Component
{
    private const float TwoPi = 6.2831855f;
    private static readonly Vector3 back = new(0f, 0f, -1f);

    internal GameObject spinObject = null!;
    internal List<Vector3> positionList = [];
    internal float radiusOfCircle;
    internal int numberOfThorn;
    internal ObjectTemplate thornTemplate = null!;
    internal List<GameObject> thornList = [];
    internal int numberPerEddgle;
    internal List<Quaternion> quaternionsList = [];
    internal List<ThornController> thornControllersList = [];
    internal GameMode lastGameMode = GameMode.None;

    // Reused by every wave so that a point allocates nothing.
    private readonly List<int> _picked = [];

    public void InitThorns(GameMode gameMode)
    {
        if (gameMode == lastGameMode)
        {
            return;
        }
        lastGameMode = gameMode;
        spinObject.Transform.LocalRotation = Quaternion.Identity;
        positionList = [];
        quaternionsList = [];
        CalculateListPositions(numberOfThorn, Transform.LocalPosition);
        for (var i = 0; i < positionList.Count; i++)
        {
            GameObject thorn;
            if (i < thornList.Count)
            {
                thorn = thornList[i];
            }
            else
            {
                thorn = Engine.Scene.Instantiate(thornTemplate, GameObject, Transform.LocalPosition, Quaternion.Identity);
                thornList.Add(thorn);
                var controller = thorn.GetComponent<ThornController>()
                    ?? throw new InvalidOperationException($"The thorn template '{thornTemplate.Name}' carries no ThornController.");
                thornControllersList.Add(controller);
            }
            thorn.Transform.LocalRotation = quaternionsList[i];
            thorn.Transform.LocalPosition = positionList[i];
        }
        // A wave draws at most every place (the first with its neighbour): room for all of them now,
        // not a larger list at each new longest wave.
        _picked.EnsureCapacity(numberOfThorn + 1);
        // At a point every raised thorn sinks while the next wave rises, each on a tween of its own;
        // the screens' tweens come on top.
        Engine.Tweens.Reserve(2 * thornControllersList.Count + 32);
    }

    public void HideThorn()
    {
        foreach (var thorn in thornControllersList)
        {
            thorn.Hide();
        }
    }

    public void ShowThorn(int count)
    {
        var target = Math.Min(numberOfThorn - 3, count);
        GetRandomPosition(target);
        foreach (var index in _picked)
        {
            // A hexagon-first layout with N not a multiple of 6 has fewer thorns than places drawn.
            if (index < thornControllersList.Count)
            {
                thornControllersList[index].Show();
            }
        }
    }

    /// <summary>The wave's places: the first comes with its neighbour, the rest are distinct random places.</summary>
    internal List<int> GetRandomPosition(int target)
    {
        _picked.Clear();
        while (_picked.Count < target)
        {
            var a = Engine.Random.Range(0, numberOfThorn);
            if (_picked.Contains(a))
            {
                continue;
            }
            _picked.Add(a);
            if (_picked.Count == 1)
            {
                _picked.Add((a + 1) % numberOfThorn);
            }
        }
        return _picked;
    }

    internal Vector3 PositionForCircleItem(int eddgleIndex, int index, int capacity)
    {
        var a = TwoPi / capacity * (numberPerEddgle * eddgleIndex + index);
        return new Vector3(radiusOfCircle * MathF.Cos(a), radiusOfCircle * MathF.Sin(a), 0f);
    }

    private void CalculateListPositions(int number, Vector3 pos)
    {
        switch (lastGameMode)
        {
            case GameMode.Circle:
                for (var i = 0; i < number; i++)
                {
                    var position = PositionForCircleItem(0, i, number) + pos;
                    positionList.Add(position);
                    quaternionsList.Add(FacingRotation(pos - position));
                }
                break;
            case GameMode.HexCircle:
                numberPerEddgle = number / 6;
                var perEdge = numberPerEddgle;
                for (var e = 0; e < 6; e++)
                {
                    var corner = PositionForCircleItem(e, 0, number);
                    var next = PositionForCircleItem(e == 5 ? 0 : e + 1, 0, number);
                    var stepX = (next.X - corner.X) / perEdge;
                    var stepY = (next.Y - corner.Y) / perEdge;
                    Engine.Log.Debug(string.Format(CultureInfo.InvariantCulture, "XXXXXXXXX avrX = {0}  avrY = {1}", stepX, stepY));
                    var p = corner;
                    for (var k = 1; k <= perEdge; k++)
                    {
                        // Repeated addition, not multiplication: the last place lands on the corner as summed.
                        p = new Vector3(p.X + stepX, p.Y + stepY, 0f);
                        positionList.Add(p);
                        var onCircle = PositionForCircleItem(e, k, number);
                        quaternionsList.Add(FacingRotation(k == perEdge ? pos - p : p - onCircle));
                    }
                }
                break;
        }
    }

    // Forward out of the screen mirrors the sprite; local up points along the given direction.
    private static Quaternion FacingRotation(Vector3 up) => Rotations.LookRotation(back, up);
}
