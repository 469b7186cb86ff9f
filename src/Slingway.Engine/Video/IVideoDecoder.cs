namespace Slingway.Engine.Video;

/// <summary>
/// Turns a local clip into raw frames. Both calls block and run on the player's decoding thread, never on the main
/// thread; failures are <see cref="VideoDecodeException"/>s whose message says what is wrong in one line.
/// </summary>
public interface IVideoDecoder
{
    VideoClipInfo Probe(string path);

    /// <summary>
    /// The clip's frames from the start, scaled to <paramref name="width"/> × <paramref name="height"/>, as tightly
    /// packed RGBA rows from the top, one frame after another, with no audio. Disposing the stream stops decoding.
    /// </summary>
    Stream OpenFrames(string path, int width, int height);
}
