using System.Globalization;

/// <summary>
/// One gate: shows its operation and number (+15, -20, x3, ÷2) in the positive or negative colour, and changes
/// the player's crowd once when the leader runs into it.
/// </summary>
public class MultXTypeValue : Component
{
    /// <summary>What a gate does with its number.</summary>
    public enum OperationType
    {
        add = 0,
        mul = 1,
    }

    /// <summary>The group the gate belongs to (for reference only).</summary>
    public CloninBorder? clonin;
    public OperationType operation;
    public int value;
    public TextLabel3D? txtMultX;
    private bool _onCollision;
    /// <summary>What is hidden once the gate is used; the gate's own object when not set.</summary>
    public GameObject? rootObject;
    public ParticleEffect? particleCollision;

    private MeshRenderer? _renderer;

    /// <summary>Whether the gate has been used.</summary>
    public bool used => _onCollision;

    /// <summary>Whether taking the gate shows as a gain (the positive colour).</summary>
    public bool isPositive => value > 0 || (value == 0 && operation == OperationType.add);

    /// <summary>The gate's sign and number as shown: "+" / "-" for additions, "x" / "÷" for multiplications.</summary>
    public static string Label(OperationType operation, int value)
    {
        string prefix = operation == OperationType.add ? (value >= 0 ? "+" : "-") : (value >= 0 ? "x" : "÷");
        return prefix + Math.Abs((long)value).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The crowd count after taking a gate of this operation and value with <paramref name="count"/> stickmen.</summary>
    public static int Outcome(OperationType operation, int value, int count)
    {
        if (operation == OperationType.add) return Math.Max(0, count + value);
        if (value > 0) return count * value;
        if (value == 0) return 0;
        return count / -value;
    }

    private string? _label;
    private OperationType _labelOperation;
    private int _labelValue;

    /// <summary>The gate's text (see <see cref="Label"/>), made once per operation and number rather than at each use.</summary>
    public string label
    {
        get
        {
            if (_label == null || _labelOperation != operation || _labelValue != value)
            {
                _label = Label(operation, value);
                _labelOperation = operation;
                _labelValue = value;
            }
            return _label;
        }
    }

    /// <summary>Refreshes the label and the number colour from <see cref="operation"/> and <see cref="value"/>.</summary>
    public void SetValue()
    {
        if (txtMultX != null) txtMultX.Text = label;
        _renderer ??= GetComponentInChildren<MeshRenderer>(true);
        var manager = MultXManagerSystem.Manager;
        if (_renderer == null || manager == null) return;
        var current = _renderer.SharedMaterials;
        var materials = new Material[Math.Max(2, current.Length)];
        Array.Copy(current, materials, current.Length);
        if (current.Length == 1) materials[1] = current[0];
        materials[1] = (isPositive ? manager.mNumberPositive : manager.mNumberNegative) ?? materials[1];
        _renderer.SharedMaterials = materials;
    }

    protected override void LateUpdate()
    {
        // The number's outline takes the pulsing colour of its material.
        if (txtMultX == null || _renderer == null) return;
        var materials = _renderer.SharedMaterials;
        if (materials.Length > 1 && materials[1] != null) txtMultX.OutlineColor = materials[1].Color;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_onCollision || !collision.Other.CompareTag("StickmanLeader")) return;
        var run = collision.Other.GetComponentInParent<IRunOutcomes>();
        if (run == null || !run.hasCrowd) return;
        Apply(run);
    }

    /// <summary>Applies the gate to the run (the effect of a qualifying contact).</summary>
    public void Apply(IRunOutcomes run)
    {
        if (_onCollision) return;
        _onCollision = true;
        if (operation == OperationType.mul)
        {
            if (value > 0)
            {
                run.Grow((value - 1) * run.stickmanCount);
            }
            else if (value == 0)
            {
                run.SpendAll();
                run.Stop();
                GameManager.instant?.Lose(true);
            }
            else
            {
                int s = run.stickmanCount;
                Spend(run, s - s / -value);
            }
        }
        else if (value > 0)
        {
            run.Grow(value);
        }
        else
        {
            Spend(run, -value);
        }
        AudioManager.play = "AddStickman";
        if (particleCollision != null)
        {
            particleCollision.GameObject.SetActive(true);
            particleCollision.Play();
        }
        run.GateTaken(this);
        (rootObject ?? GameObject).SetActive(false);
    }

    private static void Spend(IRunOutcomes run, int count)
    {
        for (int i = 0; i < count; i++)
        {
            run.SpendOne();
            if (run.stickmanCount == 0)
            {
                run.Stop();
                GameManager.instant?.Lose(true);
            }
        }
    }
}
