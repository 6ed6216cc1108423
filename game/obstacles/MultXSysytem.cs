/// <summary>
/// The base of every numbered element on the track (gate groups, fight zones, walls, finish targets). At its
/// start an element registers with the scene's gate system, which later draws its number and calls
/// <see cref="SetValue"/>.
/// </summary>
public abstract class MultXSysytem : Component
{
    /// <summary>Selects the range the gate system draws the element's value from.</summary>
    public enum SysValueType
    {
        addition = 0,
        decrease = 1,
        mix = 2,
    }

    /// <summary>Set by the gate system when it values the element.</summary>
    public MultXTypeValue.OperationType operation = MultXTypeValue.OperationType.add;

    /// <summary>Which draw rule the gate system uses for this element.</summary>
    public abstract SysValueType valueType { get; }

    /// <summary>Shows and applies a drawn value.</summary>
    public abstract void SetValue(int value1);

    /// <summary>
    /// The crowd of <paramref name="count"/> after it takes this element's best offer, once the element carries
    /// <paramref name="value1"/> (and <see cref="operation"/>): what the gate system's chain carries on to the next
    /// element. A gate adds or multiplies; elements whose best offer does something else say so.
    /// </summary>
    public virtual int CountAfter(int count, int value1) =>
        operation == MultXTypeValue.OperationType.mul ? count * value1 : count + value1;

    protected override void Start() => RegisterInSystem();

    /// <summary>The start-up step: registers the element with the gate system as a plain element.</summary>
    protected virtual void RegisterInSystem() => GateSystemOrWarn()?.AddMultXSystem(this);

    /// <summary>The scene's gate system to register with, or null (with a warning) when the scene has none and the element keeps its scene number.</summary>
    protected MultXManagerSystem? GateSystemOrWarn()
    {
        var manager = MultXManagerSystem.Manager;
        if (manager == null) Log.Warning($"{GetType().Name} '{Name}': no gate system in the scene; it keeps its scene number.");
        return manager;
    }
}
