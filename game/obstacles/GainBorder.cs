/// <summary>
/// A group of four gates that all add: the first levels' gates, which teach the swipe without a trap. The gate
/// system values it by its addition rule; one gate, drawn at random, carries the drawn gain and the three others
/// smaller gains, never less than one (five when the gain is above 20), so no choice can empty the crowd.
/// </summary>
public class GainBorder : CloninBorder
{
    public override SysValueType valueType => SysValueType.addition;

    public override void SetValue(int value1)
    {
        var all = gates;
        int w = value1;
        int floor = w > 20 ? 5 : 1;
        foreach (var g in all)
        {
            if (g == null) continue;
            g.operation = MultXTypeValue.OperationType.add;
            int v = w > floor ? Rand.Range(Math.Max(floor, w - 30), w) : w;
            if (w > 20) v = v / 5 * 5;
            g.value = v;
        }
        int k = Rand.Range(0, 4);
        if (all[k] is { } best) best.value = w;
        foreach (var g in all) g?.SetValue();
    }
}
