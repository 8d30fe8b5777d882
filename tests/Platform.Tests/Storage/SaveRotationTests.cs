/*
 * Checks that decoding a save record accepts a rotation only when its length is close to 1, and
 * then returns it normalised.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

public class SaveRotationTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, true)]
    [InlineData(0f, 0f, 0f, 1.004f, true)]          // rounding: normalised
    [InlineData(0f, 0f, 0f, 1e30f, false)]          // finite but huge: it would place the character at NaN
    [InlineData(3e38f, 3e38f, 3e38f, 3e38f, false)]
    [InlineData(0f, 0f, 0f, 0f, false)]
    [InlineData(0f, 0.5f, 0f, 0.5f, false)]
    public void OnlyAUnitRotationIsASave(float x, float y, float z, float w, bool accepted)
    {
        var bytes = SaveRecordFormat.Encode(new float[] { 1, 2, 3 }, new[] { x, y, z, w }, "Game_Play");
        Assert.Equal(accepted, SaveRecordFormat.TryDecode(bytes, out var record, out var reason));
        // The reason must name the rotation, or a record refused for some other fault would pass
        // this test.
        if (!accepted) { Assert.Null(record); Assert.Contains("playerRotation", reason); return; }
        var q = record!.Rotation;
        // Summed in double, because float rounding could use up the 1e-6 tolerance.
        double len = Math.Sqrt(q.Sum(v => (double)v * v));
        Assert.InRange(len, 1 - 1e-6, 1 + 1e-6);
    }
}
