/// <summary>
/// A group of four gates, one on each side of the track. The gate system values the group; one gate, drawn at
/// random, carries the drawn value and the three others worse offers.
/// </summary>
public class CloninBorder : MultXSysytem
{
    public MultXTypeValue? multXType1;
    public MultXTypeValue? multXType2;
    public MultXTypeValue? multXType3;
    public MultXTypeValue? multXType4;

    public override SysValueType valueType => SysValueType.mix;

    /// <summary>The four gates, first to fourth (missing ones are null).</summary>
    public MultXTypeValue?[] gates => new[] { multXType1, multXType2, multXType3, multXType4 };

    public override void SetValue(int value1)
    {
        var all = gates;
        foreach (var g in all)
            if (g != null) g.operation = operation;

        int w;
        if (operation == MultXTypeValue.OperationType.mul)
        {
            w = Math.Abs(value1);
            foreach (var g in all)
            {
                int v = Rand.Range(w - 5, w);
                if (g != null) g.value = v;
            }
        }
        else
        {
            w = value1;
            foreach (var g in all)
            {
                int v = Rand.Range(w - 30, w);
                if (Math.Abs(w) > 20) v = v / 5 * 5;
                if (g != null) g.value = v;
            }
        }
        int k = Rand.Range(0, 4);
        if (all[k] is { } best) best.value = w;
        foreach (var g in all) g?.SetValue();
    }
}
