using Mirvo.Engine;

namespace Mirvo.Tests.Engine;

public class AudioClipTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.5f, -16384)]
    [InlineData(-1f, -32768)]
    // Full scale upward is one step short of 1; beyond it the sample is clipped, not wrapped round.
    [InlineData(1f, 32767)]
    [InlineData(1.7f, 32767)]
    [InlineData(-3f, -32768)]
    [InlineData(float.NaN, 0)]
    [InlineData(0.000015f, 0)]
    [InlineData(0.000016f, 1)]
    public void A_sample_is_rounded_to_the_nearest_16_bit_step_and_clipped_at_full_scale(float sample, short expected) =>
        Assert.Equal(expected, AudioClip.ToPcm(sample));

    [Fact]
    public void What_the_game_made_reads_back_within_half_a_step()
    {
        var made = new float[200];
        for (int i = 0; i < made.Length; i++) made[i] = MathF.Sin(i * 0.37f) * 0.9f;
        var clip = new AudioClip("sine", made, 1000);

        Assert.Equal(0.2f, clip.length);
        var back = clip.ReadSamples();
        for (int i = 0; i < made.Length; i++) Assert.InRange(back[i] - made[i], -0.5f / AudioClip.PcmScale, 0.5f / AudioClip.PcmScale);
    }
}
