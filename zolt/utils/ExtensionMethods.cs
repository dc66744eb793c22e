using System.Numerics;

namespace Zolt.Utils;

/// <summary>A list used as a stack keeps its top at the end, so pushing and popping never shift elements.</summary>
public static class ExtensionMethods
{
    public static void Push<T>(this List<T> _list, T _object) => _list.Add(_object);

    public static T? PeekLast<T>(this List<T> _list) => _list.Count == 0 ? default : _list[^1];

    public static T? PeekFirst<T>(this List<T> _list) => _list.Count == 0 ? default : _list[0];

    public static T? Pop<T>(this List<T> _list)
    {
        if (_list.Count == 0)
        {
            return default;
        }
        var last = _list[^1];
        _list.RemoveAt(_list.Count - 1);
        return last;
    }

    public static Vector3 ChangeX(this Vector3 vector, float value) => vector with { X = value };

    public static Vector3 ChangeY(this Vector3 vector, float value) => vector with { Y = value };

    public static Vector3 ChangeZ(this Vector3 vector, float value) => vector with { Z = value };
}
