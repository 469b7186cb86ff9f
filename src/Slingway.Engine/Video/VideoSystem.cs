namespace Slingway.Engine.Video;

/// <summary>
/// What video players share: the decoder that turns clips into frames and the output that puts frames on textures.
/// Headless engines get the system's ffmpeg and keep frames in memory; a windowed host adds one that uploads.
/// </summary>
public sealed class VideoSystem(IVideoOutput? output = null, IVideoDecoder? decoder = null) : EngineSystem
{
    public IVideoOutput Output { get; } = output ?? new NoVideoOutput();

    public IVideoDecoder Decoder { get; } = decoder ?? new FfmpegVideoDecoder();

    private readonly HashSet<VideoPlayer> playing = new(ReferenceEqualityComparer.Instance);

    /// <summary>Players with a clip under way.</summary>
    public int PlayingCount => playing.Count;

    internal void Started(VideoPlayer player) => playing.Add(player);

    internal void Stopped(VideoPlayer player) => playing.Remove(player);

    // Objects outlive a disposed engine; their decoders and child processes must not.
    protected override void Shutdown()
    {
        foreach (var player in playing.ToArray()) player.Stop();
        playing.Clear();
    }
}

public static class VideoEngineExtensions
{
    extension(GameEngine engine)
    {
        /// <summary>The engine's video decoding and output; installed on first use when the host added none.</summary>
        public VideoSystem Video => engine.GetOrAddSystem(static () => new VideoSystem());
    }
}
