/*
 * Compares vectors by straight-line distance, not per component; a NaN distance fails the
 * assertion.
 */
using System.Numerics;

namespace Engine.Tests;

internal static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
