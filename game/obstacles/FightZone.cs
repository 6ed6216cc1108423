using System.Globalization;

/// <summary>Carries the predicted strength of an enemy group into the gate system's chain and shows it.</summary>
public class FightZone : MultXSysytem
{
    public int countEnemie;
    public TextLabel3D? _txtCountEnemie;

    public override SysValueType valueType => SysValueType.decrease;

    /// <summary>
    /// A fight gives the beaten group's stickmen back to the crowd, and a crowd that does not fight keeps its own:
    /// either way the crowd goes on as it came. (The drawn loss only sizes the group.)
    /// </summary>
    public override int CountAfter(int count, int value1) => count;

    public override void SetValue(int value1)
    {
        countEnemie = Math.Abs(value1);
        InitEnemie();
    }

    /// <summary>Shows <see cref="countEnemie"/> as a plain decimal.</summary>
    public void InitEnemie()
    {
        if (_txtCountEnemie != null) _txtCountEnemie.Text = NumberText.Of(countEnemie);
    }
}
