using System.Numerics;

namespace FourSides.Engine;

/// <summary>
/// Drives a real camera from two child <see cref="VirtualCamera"/>s and one weight per child. After the frame's
/// late updates it evaluates every active child, then places <see cref="Output"/> at the weighted mean of
/// their positions and at the rotation part way from child 0's to child 1's by child 1's share of the weights.
/// An inactive child counts with weight 0 and negative weights count as 0; with no weight at all the output
/// camera keeps its pose.
/// </summary>
public sealed class MixingCamera : Component
{
    public const int ChildCount = 2;

    private VirtualCamera? _child0, _child1;

    /// <summary>The camera this rig drives.</summary>
    public Camera? Output { get; set; }
    public float Weight0 { get; set; } = 0.5f;
    public float Weight1 { get; set; } = 0.5f;

    /// <summary>Child 0; when not set, the first virtual camera among this object's children.</summary>
    public VirtualCamera? Child0 { get => _child0 ??= FindChild(0); set => _child0 = value; }
    /// <summary>Child 1; when not set, the second virtual camera among this object's children.</summary>
    public VirtualCamera? Child1 { get => _child1 ??= FindChild(1); set => _child1 = value; }

    public VirtualCamera? GetChild(int index) => index switch
    {
        0 => Child0,
        1 => Child1,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A mixing camera has two children."),
    };

    public float GetWeight(int index) => index switch
    {
        0 => Weight0,
        1 => Weight1,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A mixing camera has two children."),
    };

    public void SetWeight(int index, float weight)
    {
        if (!float.IsFinite(weight)) throw new ArgumentOutOfRangeException(nameof(weight), weight, "A camera weight must be finite.");
        switch (index)
        {
            case 0: Weight0 = weight; break;
            case 1: Weight1 = weight; break;
            default: throw new ArgumentOutOfRangeException(nameof(index), index, "A mixing camera has two children.");
        }
    }

    protected internal override void OnEnable() => GameObject.World.AddSystem(CameraMixSystem.Instance);

    /// <summary>Evaluates the children for a frame of <paramref name="deltaTime"/> seconds and places the output camera.</summary>
    public void Evaluate(float deltaTime)
    {
        var a = Live(Child0);
        var b = Live(Child1);
        a?.UpdateCameraState(deltaTime);
        b?.UpdateCameraState(deltaTime);
        float wa = a == null ? 0f : MathF.Max(0f, Weight0);
        float wb = b == null ? 0f : MathF.Max(0f, Weight1);
        float total = wa + wb;
        var output = Output;
        if (total <= 0f || !float.IsFinite(total) || output == null || output.IsDestroyed) return;
        Vector3 position;
        Quaternion rotation;
        if (a == null || wa <= 0f) { position = b!.Position; rotation = b.Rotation; }
        else if (b == null || wb <= 0f) { position = a.Position; rotation = a.Rotation; }
        else
        {
            float share = wb / total;
            position = Vector3.Lerp(a.Position, b.Position, share);
            rotation = MathX.Slerp(a.Rotation, b.Rotation, share);
        }
        output.Transform.SetPositionAndRotation(position, rotation);
    }

    private static VirtualCamera? Live(VirtualCamera? c) => c != null && c.IsActiveAndEnabled ? c : null;

    private VirtualCamera? FindChild(int index)
    {
        if (GameObject.IsDestroyed) return null;
        int seen = 0;
        var tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++)
        {
            var c = tr.GetChild(i).GameObject.GetComponent<VirtualCamera>();
            if (c == null) continue;
            if (seen++ == index) return c;
        }
        return null;
    }
}

/// <summary>Evaluates the mixing cameras after the frame's late updates, so the poses they follow have moved.</summary>
internal sealed class CameraMixSystem : IEngineSystem
{
    public static readonly CameraMixSystem Instance = new();
    public int Order => SystemOrder.CameraMix;

    public void AfterLateUpdate(World world)
    {
        float dt = world.Time.DeltaTime;
        foreach (var m in world.Registry<MixingCamera>()) if (m.IsActiveAndEnabled) m.Evaluate(dt);
    }
}
