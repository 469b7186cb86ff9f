using Slingway.Engine.Audio;

namespace Slingway.Engine.Tests.Audio;

public class SoundSynthTests
{
    [Theory]
    [InlineData(1e6f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    [InlineData(-5f)]
    public void PartStartOutOfRange_IsClampedLikeTheDuration(float start)
    {
        var recipe = new SoundRecipe
        {
            SampleRate = 96000,
            Parts = { new SoundPart { Start = start, Duration = 0.5f }, new SoundPart { Start = 0f, Duration = 0.25f } },
        };

        var clip = SoundSynth.Render("hostile", recipe);

        Assert.InRange(clip.Length, 0.25f, 30.5f);
        Assert.DoesNotContain(clip.Samples.ToArray(), s => !float.IsFinite(s));
    }
}
