using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zelvo.GameEventProto;

/// <summary>
/// The counter maps hold their numbers boxed. A map that owns its boxes (no one else holds them) writes a new
/// number of the same kind into the box already there instead of making a new one, so a counter that changes
/// every few seconds allocates nothing.
/// </summary>
internal static class ValueBoxes
{
    /// <summary><paramref name="owned"/> holding <paramref name="value"/> when it is an owned integer box, else a new box.</summary>
    public static object Int(object? owned, int value)
    {
        if (owned is not int) return value;
        Unsafe.Unbox<int>(owned) = value;
        return owned;
    }

    /// <summary><paramref name="owned"/> holding <paramref name="value"/> when it is an owned real box, else a new box.</summary>
    public static object Float(object? owned, float value)
    {
        if (owned is not float) return value;
        Unsafe.Unbox<float>(owned) = value;
        return owned;
    }

    /// <summary>Sets <paramref name="key"/> of a map that owns its boxes.</summary>
    public static void Set(Dictionary<string, object> map, string key, int value)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(map, key, out _);
        slot = Int(slot, value);
    }

    /// <inheritdoc cref="Set(Dictionary{string, object}, string, int)"/>
    public static void Set(Dictionary<string, object> map, string key, float value)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(map, key, out _);
        slot = Float(slot, value);
    }
}
