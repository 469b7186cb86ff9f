using System.Numerics;

namespace Slingway.Game.Audio;

/// <summary>
/// A sound player that plays nothing and writes down what it was asked: "play button", "stop TrackRoll",
/// "random hit", "pause …", "unpause …"; volume changes only when <see cref="RecordVolumes"/> is set, as they come
/// every frame.
/// </summary>
public sealed class RecordingSoundPlayer : ISoundPlayer
{
    public List<string> Calls { get; } = new();

    public bool RecordVolumes { get; set; }

    /// <summary>The names played, in order.</summary>
    public IEnumerable<string> Played => Calls.Where(c => c.StartsWith("play ", StringComparison.Ordinal)).Select(c => c[5..]);

    public void Play(string name, float fadeDuration = 0f, float volume = 1f, Vector3 position = default) => Calls.Add("play " + name);
    public void Stop(string name, float fadeDuration = 0f) => Calls.Add("stop " + name);
    public void Pause(string name) => Calls.Add("pause " + name);
    public void UnPause(string name) => Calls.Add("unpause " + name);
    public void PlayRandom(string groupName, float fadeDuration = 0f, float volume = 1f, Vector3 position = default) => Calls.Add("random " + groupName);

    public void SetVolume(string name, float volume)
    {
        if (RecordVolumes) Calls.Add($"volume {name} {volume:0.##}");
    }
}
