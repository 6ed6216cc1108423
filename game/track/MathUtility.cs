/// <summary>Small numeric helpers of the track content.</summary>
public static class MathUtility
{
    /// <summary>Index of the largest element (the first one on ties); 0 for an array of fewer than two elements.</summary>
    public static int GetIndexOfMaxValue(float[] array)
    {
        if (array == null || array.Length < 2) return 0;
        int best = 0;
        for (int i = 1; i < array.Length; i++)
            if (array[i] > array[best]) best = i;
        return best;
    }
}
