namespace FourSides.Engine;

/// <summary>
/// Animation parameters (booleans and triggers) read by procedural animation components. A trigger stays
/// set until a reader consumes it.
/// </summary>
public sealed class Animator : Component
{
    private const int Max = 8;
    private readonly string?[] _names = new string?[Max];
    private readonly bool[] _values = new bool[Max];
    private readonly bool[] _isTrigger = new bool[Max];
    private int _count;

    public float Speed { get; set; } = 1f;

    private int Slot(string name, bool trigger)
    {
        for (int i = 0; i < _count; i++) if (_names[i] == name) return i;
        if (_count == Max) throw new InvalidOperationException("Too many animator parameters.");
        _names[_count] = name; _isTrigger[_count] = trigger; return _count++;
    }

    public void SetBool(string name, bool value) => _values[Slot(name, false)] = value;
    public bool GetBool(string name) { for (int i = 0; i < _count; i++) if (_names[i] == name) return _values[i]; return false; }
    public void SetTrigger(string name) => _values[Slot(name, true)] = true;
    public void ResetTrigger(string name) { for (int i = 0; i < _count; i++) if (_names[i] == name) _values[i] = false; }
    /// <summary>True once per trigger: returns whether it was set and clears it.</summary>
    public bool ConsumeTrigger(string name)
    {
        for (int i = 0; i < _count; i++) if (_names[i] == name && _values[i]) { _values[i] = false; return true; }
        return false;
    }
}
