/*
 * Renders the sounds of SoundLibrary.Catalog and checks their name, loudness, length and
 * repeatability as sample data. Each theory case receives only a name and looks its catalog entry
 * up again. Separate tests cover a music bed and loading a registered sound by key.
 */
using Pounce.Engine;
using Pounce.Game.Sounds;
using Pounce.Testing;

namespace Pounce.Game.Tests.Content;

public class SoundLibraryTests
{
    public static TheoryData<string> KitNames() => new(SoundLibrary.Catalog.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(KitNames))]
    public void EveryKitSoundIsAudibleBoundedAndRepeatable(string name)
    {
        // Single also fails when two catalog entries share a name.
        var render = SoundLibrary.Catalog.Single(c => c.Name == name).Render;
        var clip = render();
        Assert.Equal(name, clip.Name);
        var samples = new float[clip.Samples];
        clip.GetData(samples, 0);
        var peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.5f, 1f);
        // A lone click can satisfy the peak check, so the level over the whole clip is tested too.
        var rms = MathF.Sqrt(samples.Average(v => v * v));
        Assert.True(rms > 0.01f, $"{name} is nearly silent (rms {rms})");
        Assert.InRange(clip.Length, 0.04f, 30f);
        var again = new float[clip.Samples];
        render().GetData(again, 0);
        Assert.Equal(samples, again);
    }

    [Fact]
    public void MusicBedsLastWholeBarsAndStream()
    {
        var clip = SoundLibrary.MusicBed(SoundLibrary.Location);
        // The product is about 17.14 seconds, compared to two decimals.
        Assert.Equal(8 * 4 * 60f / 112f, clip.Length, 2);
        Assert.Equal(AudioClipLoadType.Streaming, clip.LoadType);
    }

    [Fact]
    public void TheKitRegistersAsContent()
    {
        using var host = new TestHost();
        SoundLibrary.RegisterWith(host.Content);
        Assert.Equal("coin", host.Content.Load<AudioClip>("sounds/coin").Name);
        Assert.Same(host.Content.Load<AudioClip>("sounds/coin"), host.Content.Load<AudioClip>("sounds/coin"));
    }
}
