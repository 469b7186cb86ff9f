/*
 * Checks the shipped sound recipes by loading each into a clip and measuring it, both directly and
 * after playback through an AudioSource into an offline mixer. Load and PlayThroughEngine each
 * create a short-lived headless host, so no engine state passes from one sound to the next.
 * ReadRecipe works out the expected loop flag and length from the JSON itself, giving the tests a
 * figure that does not depend on the synthesiser. The Named list drives the per-sound theories and
 * must match the folder exactly, so adding a sound means updating the list, the folder and its
 * README together.
 */
using System.Text.Json;
using Slingway.Engine;
using Slingway.Engine.Audio;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Resources;
using Slingway.Game.Tests.Core;

namespace Slingway.Game.Tests.Audio;

/// <summary>
/// Every sound the game ships, rendered offline through the engine's mixer as a player would hear it: audible,
/// not clipped, as long as its recipe says, loops without a seam, and with its energy where its kind needs it.
/// </summary>
public sealed class SoundContentTests : RegistryTestBase
{
    /// <summary>The names the game's code plays, the gameplay sounds, the ambient beds and the music.</summary>
    public static readonly string[] Named =
    [
        "button", "car_buy", "ChunkCompleted", "RewardedVideoGame", "JiggleBeggining", "JiggleWin", "JiggleLoose",
        "TrackRoll", "hit1", "hit2", "hit3", "hit4",
        "sling_stretch", "launch", "road_roll", "trampoline", "cannon", "fan", "coin", "ring", "dial_tick",
        "dial_stop", "coin_flight", "coin_arrive",
        "ambient_idle", "ambient_action", "music_menu",
    ];

    public static TheoryData<string> Names => new(Named);

    const int Rate = 48000;
    /// <summary>
    /// One engine step in seconds. At 48000 Hz that is 480 sample frames, or 960 floats of
    /// interleaved stereo.
    /// </summary>
    const double Frame = 0.01;
    const float AudibleRms = 0.02f;   // about -34 dB below full scale
    readonly List<string> warnings = new();

    public SoundContentTests()
    {
        // Installed before any clip is loaded, so warnings from loading count as well as those
        // from playback. The lock allows for log calls from other threads.
        EngineLog.Sink = (level, message) => { if (level >= EngineLogLevel.Warning) lock (warnings) warnings.Add(message); };
    }

    static string SoundsFolder => Path.Combine(ContentLocator.Find(), "Sounds");

    [Fact]
    public void TheSoundsFolder_HoldsExactlyTheNamedSounds_WithTheirLicence()
    {
        // Both sides are sorted ordinally and compared whole, so a file without a name fails just
        // as a name without a file does.
        var files = Directory.GetFiles(SoundsFolder, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);
        Assert.Equal(Named.Order(StringComparer.Ordinal), files);
        var readme = File.ReadAllText(Path.Combine(SoundsFolder, "README.md"));
        Assert.All(Named, n => Assert.Contains($"`{n}`", readme, StringComparison.Ordinal));
        Assert.Contains("licence", File.ReadAllText(Path.Combine(SoundsFolder, "LICENSE")), StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EachSound_IsAudible_Unclipped_AndAsLongAsItsRecipe(string name)
    {
        var clip = Load(name);
        var recipe = ReadRecipe(name);
        var m = SoundMeasure.Of(clip);

        // The last argument is a tolerance of one millisecond.
        Assert.Equal(recipe.Seconds, clip.Length, 0.001f);
        Assert.True(m.Rms > AudibleRms, $"{name}: rms {m.Rms:0.0000}");
        Assert.True(m.Peak is > 0.2f and < 1f, $"{name}: peak {m.Peak:0.000}");
        Assert.True(m.LongestClippedRun == 0, $"{name}: {m.LongestClippedRun} samples at full scale");
        Assert.True(m.OnsetSeconds < 0.01, $"{name}: silent for its first {m.OnsetSeconds * 1000:0} ms");

        // Through the engine: a source plays it into the mixer for as long as it lasts, and no longer.
        var mix = PlayThroughEngine(clip, recipe.Loop, seconds: recipe.Loop ? clip.Length * 2.5 : clip.Length + 0.3);
        // A loop is rendered for two and a half rounds; a one-shot gets 0.3 s of extra time, so
        // that a source which fails to stop is noticed.
        var heard = SoundMeasure.Of(Left(mix), Rate);
        Assert.True(heard.Peak < 1f && heard.LongestClippedRun == 0, $"{name}: the mix peaks at {heard.Peak:0.000}");
        // The limit is halved because a one-shot's trailing silence dilutes its average: a 0.1 s
        // sound measured over 0.4 s keeps only the square root of a quarter, half its level.
        Assert.True(heard.Rms > AudibleRms * 0.5f, $"{name}: the mix's rms {heard.Rms:0.0000}");
        // The margin of 0.011 s is just over one engine step. It works both ways: the sound may
        // neither run on nor fall silent early.
        if (!recipe.Loop)
            Assert.InRange(LastSoundingFrame(mix) / (double)Rate, clip.Length - 0.011, clip.Length + 0.011);
        Assert.Empty(warnings);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Loops_JoinWithoutASeam_AndNeverDropOut(string name)
    {
        var recipe = ReadRecipe(name);
        // One-shots have no join, so for them the test passes without checking anything.
        if (!recipe.Loop) return;
        var clip = Load(name);
        for (int c = 0; c < clip.Channels; c++)
        {
            var channel = Channel(clip, c);
            float interior = 0;
            // The largest step between neighbouring samples is the yardstick for the join. For 0,
            // 0.3, 0.1 it is 0.3, while the jump from the last sample back to the first is 0.1, so
            // that loop passes. Each channel is judged against its own steps.
            for (int i = 1; i < channel.Length; i++) interior = Math.Max(interior, Math.Abs(channel[i] - channel[i - 1]));
            float seam = Math.Abs(channel[0] - channel[^1]);
            Assert.True(seam <= interior, $"{name}: the seam jumps {seam:0.0000}, the loop at most {interior:0.0000}");
        }
        // A bed or a roll fades nowhere: every tenth of a second of two and a half rounds is heard.
        var mix = Left(PlayThroughEngine(clip, loop: true, seconds: clip.Length * 2.5));
        int window = Rate / 10;
        // Windows of 4800 samples, back to back; a shorter remainder at the end is left out. Two
        // and a half rounds cross the join twice, so a dropout there shows up too.
        for (int start = 0; start + window <= mix.Length; start += window)
        {
            double sum = 0;
            for (int i = start; i < start + window; i++) sum += mix[i] * mix[i];
            Assert.True(Math.Sqrt(sum / window) > AudibleRms * 0.25, $"{name}: quiet at {start / (double)Rate:0.0} s");
        }
    }

    /// <summary>
    /// The upper limit of 24000 Hz is half the 48000 Hz rate, the highest frequency such a signal
    /// can hold, so those rows mean "everything above the lower bound". Shares are fractions of
    /// one: 0.9 asks for ninety percent of the energy.
    /// </summary>
    public static TheoryData<string, double, double, double> Spectra => new()
    {
        // name, from Hz, to Hz, least share of the energy there
        { "coin", 2000, 24000, 0.15 },
        { "coin_arrive", 2000, 24000, 0.15 },
        { "coin_flight", 2000, 24000, 0.5 },
        { "ring", 2000, 24000, 0.5 },
        { "dial_tick", 1000, 24000, 0.5 },
        { "road_roll", 0, 1000, 0.9 },
        { "TrackRoll", 0, 1000, 0.9 },
        { "cannon", 0, 250, 0.8 },
        { "hit1", 0, 500, 0.8 },
        { "hit2", 0, 500, 0.8 },
        { "hit3", 0, 500, 0.8 },
        { "hit4", 0, 500, 0.8 },
        { "ambient_idle", 0, 1000, 0.8 },   // a bed stays soft: mostly wind, little hiss
        { "music_menu", 250, 5000, 0.3 },   // the melody carries over the bass and the kick
        { "JiggleWin", 500, 5000, 0.5 },
    };

    [Theory]
    [MemberData(nameof(Spectra))]
    public void EachKindOfSound_HasItsEnergyWhereItBelongs(string name, double from, double to, double least)
    {
        var m = SoundMeasure.Of(Load(name));
        Assert.True(m.Band(from, to) >= least, $"{name}: {m.Band(from, to):0.00} of its energy in {from}-{to} Hz, at least {least} wanted");
    }

    [Fact]
    public void TheHitGroup_SoundsDifferentEachTime()
    {
        var hits = Named.Where(n => n.StartsWith("hit", StringComparison.Ordinal)).Select(Load).ToArray();
        // Guards the loops below, which would pass without comparing anything if the names no
        // longer matched.
        Assert.True(hits.Length >= 3);
        for (int a = 0; a < hits.Length; a++)
            for (int b = a + 1; b < hits.Length; b++)
                Assert.False(hits[a].Samples.SequenceEqual(hits[b].Samples), $"{hits[a].Name} and {hits[b].Name} are the same");
        // Differing samples alone could come from a mere change in volume, so the spectral
        // centroids must also differ once rounded to whole numbers.
        Assert.True(hits.Select(h => Math.Round(SoundMeasure.Of(h).Centroid)).Distinct().Count() == hits.Length);
    }

    /// <summary>
    /// The loader has to be registered before the first load. The host is disposed on return, so
    /// callers rely on the clip's samples staying readable without it.
    /// </summary>
    AudioClip Load(string name)
    {
        using var host = new HeadlessHost();
        AudioClipLoader.Register(host.Engine.Resources);
        var clip = host.Engine.Resources.Load<AudioClip>("Sounds/" + name);
        Assert.NotNull(clip);
        return clip;
    }

    float[] PlayThroughEngine(AudioClip clip, bool loop, double seconds)
    {
        var mixer = new OfflineMixer(Rate);
        using var host = new HeadlessHost(frameDelta: Frame);
        host.Engine.AddSystem(new AudioSystem(mixer));
        var source = host.Engine.CreateObject("speaker").AddComponent<AudioSource>();
        // Keeps the source from starting by itself, so playback begins only at Play, once clip and
        // loop flag are set.
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Loop = loop;
        source.Play();
        // Rounds up to whole steps: 0.505 s becomes 51 steps, so the mix is never shorter than
        // asked.
        int frames = (int)Math.Ceiling(seconds / Frame);
        int chunk = (int)(Rate * Frame) * OfflineMixer.Channels;
        var mix = new float[frames * chunk];
        for (int f = 0; f < frames; f++)
        {
            // Rendering comes before the step, so the first block holds the sound's very start.
            // Audio and engine time then advance by the same 0.01 s in each round.
            mixer.Render(mix.AsSpan(f * chunk, chunk));
            host.Step();
        }
        return mix;
    }

    /// <summary>What the recipe file says, read apart from the synthesiser: its loop flag and its length.</summary>
    sealed record RecipeFacts(bool Loop, float Seconds);

    static RecipeFacts ReadRecipe(string name)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(SoundsFolder, name + ".json")), options);
        var root = doc.RootElement;
        // The fallbacks stand in for keys that a recipe leaves out. They have to agree with the
        // synthesiser's own defaults, or the length check fails for such recipes.
        float F(JsonElement e, string key, float fallback) => e.TryGetProperty(key, out var v) ? v.GetSingle() : fallback;
        bool loop = root.TryGetProperty("loop", out var l) && l.GetBoolean();
        float end = 0;
        foreach (var p in root.GetProperty("parts").EnumerateArray())
        {
            int notes = p.TryGetProperty("chord", out var chord) ? chord.GetArrayLength() : 1;
            // When the part's last note begins. With start 0.1, three repeats every 0.2, a
            // three-note chord and strum 0.05, that is 0.1 + 0.4 + 0.1 = 0.6; a duration of 0.4
            // then ends the part at 1.0. The latest end among the parts counts.
            float last = F(p, "start", 0) + (F(p, "repeat", 1) - 1) * F(p, "every", 0) + (notes - 1) * F(p, "strum", 0);
            end = Math.Max(end, last + F(p, "duration", 0.1f));
        }
        // An explicit length overrides the computed end for a loop, and echoes add nothing to it.
        if (loop) return new RecipeFacts(true, F(root, "length", end));
        float tail = 0;
        // Only the longest echo extends a one-shot: delays of 0.2 and 0.35 add 0.35, not 0.55.
        if (root.TryGetProperty("echoes", out var echoes))
            foreach (var e in echoes.EnumerateArray()) tail = Math.Max(tail, F(e, "delay", 0.1f));
        return new RecipeFacts(false, end + tail);
    }

    static float[] Channel(AudioClip clip, int c)
    {
        var s = clip.Samples;
        var o = new float[clip.SampleFrames];
        // Samples are interleaved, so channel c of frame i sits at i times the channel count plus
        // c.
        for (int i = 0; i < o.Length; i++) o[i] = s[i * clip.Channels + c];
        return o;
    }

    static float[] Left(float[] stereo)
    {
        var o = new float[stereo.Length / 2];
        for (int i = 0; i < o.Length; i++) o[i] = stereo[2 * i];
        return o;
    }

    /// <summary>
    /// Returns a count of frames rather than an index: if the last non-zero sample is at position 6
    /// or 7, the result is 4. Complete silence gives 0. The comparison is with exact zero, so even
    /// the faintest residue counts as sound.
    /// </summary>
    static int LastSoundingFrame(float[] stereo)
    {
        for (int i = stereo.Length - 2; i >= 0; i -= 2)
            if (stereo[i] != 0 || stereo[i + 1] != 0) return i / 2 + 1;
        return 0;
    }
}
