/*
 * Compares floats and vectors within a tolerance and, on failure, reports both values and the
 * distance between them.
 */
using System.Numerics;
using Xunit;

namespace FourSides.Tests.Support;

/// <summary>Nearness checks for numbers and vectors (used as <c>Near(expected, actual)</c> through a static using).</summary>
public static class Asserts
{
    /// <summary>The tolerance when a test names none.</summary>
    public const float DefaultTolerance = 1e-3f;

    /// <summary>
    /// A difference equal to the tolerance still passes. NaN on either side fails, because
    /// comparisons with NaN are false.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance = DefaultTolerance) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual} (off by {MathF.Abs(expected - actual)}, more than {tolerance})");

    /// <summary>
    /// Measures the straight distance, not each component: 0.0008 off in both X and Y is about
    /// 0.00113 and fails the default tolerance.
    /// </summary>
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = DefaultTolerance) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (off by {Vector2.Distance(expected, actual)}, more than {tolerance})");

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = DefaultTolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (off by {Vector3.Distance(expected, actual)}, more than {tolerance})");
}
