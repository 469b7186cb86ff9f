using Slingway.Engine.Diagnostics;
using Slingway.Engine.Rendering;

namespace Slingway.Engine.Video;

/// <summary>
/// Plays a local clip, without sound, into <see cref="TargetTexture"/> at the clip's own frame rate on unscaled
/// time. A thread of its own probes and decodes a few frames ahead into pooled buffers; each frame the main thread
/// only takes the frame that is due and hands it to the engine's video output, so playing costs the frame no waiting
/// and no allocation. Late frames are skipped, never waited for. At the end of each pass through the clip
/// <see cref="LoopPointReached"/> is raised; the clip then starts over when <see cref="IsLooping"/>, and otherwise
/// stops on its last frame. A clip that cannot be played is reported once, by one logged line and
/// <see cref="ErrorReceived"/>, and the player stops.
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>Frame buffers per playing clip: the one on screen, the one being decoded, the rest waiting.</summary>
    public const int QueuedFrames = 6;

    private Session? session;
    private VideoSystem? system;
    private byte[]? shown;
    private int shownIndex = -1;
    private bool showing;
    private double clipTime;
    private int framesThisPass;
    private string? url;

    /// <summary>The local file to play. Changing it stops the clip that is playing.</summary>
    public string? Url
    {
        get => url;
        set
        {
            if (string.Equals(url, value, StringComparison.Ordinal)) return;
            Stop();
            url = value;
        }
    }

    /// <summary>Where frames go; the clip is decoded at its size. Without one, frames are decoded at the clip's size.</summary>
    public RenderTexture? TargetTexture { get; set; }

    public bool IsLooping
    {
        get => looping;
        set { looping = value; if (session is { } s) s.Looping = value; }
    }
    private bool looping;

    public bool IsPlaying => session is not null;

    /// <summary>Whether the clip's first frame is on the way (probed, decoding started).</summary>
    public bool IsPrepared => session?.Queue is not null;

    /// <summary>The rate frames are shown at, once prepared.</summary>
    public double FrameRate => session?.Queue is not null ? session.Info.FrameRate : 0;

    public int FrameWidth { get; private set; }
    public int FrameHeight { get; private set; }

    /// <summary>Index in the clip of the frame on screen; -1 before the first.</summary>
    public int FrameIndex => shownIndex;

    /// <summary>Frames put on screen since <see cref="Play"/>.</summary>
    public int FramesPresented { get; private set; }

    /// <summary>Frames decoded and waiting to be shown.</summary>
    public int FramesWaiting => session?.Queue?.Ready ?? 0;

    /// <summary>The frame on screen as RGBA rows from the top; empty before the first.</summary>
    public ReadOnlySpan<byte> CurrentFrame => shown;

    public event Action<VideoPlayer>? LoopPointReached;

    public event Action<VideoPlayer, string>? ErrorReceived;

    public void Play()
    {
        if (session is not null || IsDestroyed) return;
        if (string.IsNullOrEmpty(url))
        {
            Fail($"VideoPlayer '{Name}': no clip to play.");
            return;
        }
        showing = false;
        shownFrame = null;
        clipTime = 0;
        framesThisPass = 0;
        FramesPresented = 0;
        shownIndex = -1;
        int width = TargetTexture?.Width ?? 0, height = TargetTexture?.Height ?? 0;
        system = Engine.Video;
        session = new Session(system.Decoder, url, width, height, looping);
        system.Started(this);
    }

    public void Stop()
    {
        var s = session;
        session = null;
        if (s is null) return;
        s.Cancel();
        system?.Stopped(this);
    }

    protected override void Update()
    {
        var s = session;
        if (s is null) return;
        if (s.Error is { } error)
        {
            Stop();
            Fail(error);
            return;
        }
        var queue = s.Queue;
        if (queue is null) return;
        if (!showing)
        {
            if (queue.Peek() is null) return;
            showing = true;
            clipTime = 0;
        }
        else clipTime += Engine.Time.UnscaledDeltaTime;

        double fps = s.Info.FrameRate;
        VideoFrame? newest = null;
        while (queue.Peek() is { } frame)
        {
            if (frame.EndOfClip)
            {
                double passLength = framesThisPass / fps;
                if (clipTime < passLength) break;
                queue.Take();
                queue.GiveBack(frame);
                clipTime -= passLength;
                framesThisPass = 0;
                if (newest is not null) { Present(s, newest); newest = null; }
                if (!s.Looping) { session = null; s.Cancel(); system?.Stopped(this); }
                LoopPointReached?.Invoke(this);
                if (!ReferenceEquals(session, s)) return;
                continue;
            }
            if (frame.Index / fps > clipTime) break;
            queue.Take();
            framesThisPass = frame.Index + 1;
            if (newest is not null) queue.GiveBack(newest);
            newest = frame;
        }
        if (newest is not null) Present(s, newest);
    }

    private VideoFrame? shownFrame;

    private void Present(Session s, VideoFrame frame)
    {
        if (shownFrame is not null && s.Queue is { } queue) queue.GiveBack(shownFrame);
        shownFrame = frame;
        shown = frame.Pixels;
        shownIndex = frame.Index;
        FrameWidth = s.Width;
        FrameHeight = s.Height;
        FramesPresented++;
        if (TargetTexture is { IsReleased: false } target && target.Width == s.Width && target.Height == s.Height)
            Engine.Video.Output.Upload(target, frame.Pixels, s.Width, s.Height);
    }

    private void Fail(string message)
    {
        EngineLog.Error(message);
        ErrorReceived?.Invoke(this, message);
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    /// <summary>One playback of one clip: its decoding thread and its frames.</summary>
    private sealed class Session
    {
        private readonly IVideoDecoder decoder;
        private readonly string path;
        private volatile bool cancelled;
        private volatile Stream? frames;
        private volatile VideoFrameQueue? queue;
        private volatile string? error;
        private volatile bool looping;

        public Session(IVideoDecoder decoder, string path, int width, int height, bool looping)
        {
            this.decoder = decoder;
            this.path = path;
            Width = width;
            Height = height;
            this.looping = looping;
            new Thread(Run) { IsBackground = true, Name = "Video decode" }.Start();
        }

        public int Width { get; private set; }
        public int Height { get; private set; }
        public VideoClipInfo Info { get; private set; }
        public VideoFrameQueue? Queue => queue;
        public string? Error => error;
        public bool Looping { get => looping; set => looping = value; }

        public void Cancel()
        {
            cancelled = true;
            queue?.Close();
            try { frames?.Dispose(); }
            catch (IOException) { }
        }

        private void Run()
        {
            try
            {
                if (!File.Exists(path)) throw new VideoDecodeException($"Video '{path}' cannot be played: no such file.");
                Info = decoder.Probe(path);
                if (Width <= 0 || Height <= 0) { Width = Info.Width; Height = Info.Height; }
                var q = new VideoFrameQueue(QueuedFrames, Width * Height * 4);
                queue = q;
                do
                {
                    int index = 0;
                    using (var stream = decoder.OpenFrames(path, Width, Height))
                    {
                        frames = stream;
                        if (cancelled) return;
                        while (!cancelled)
                        {
                            var frame = q.Rent();
                            if (frame is null) return;
                            if (!ReadFrame(stream, frame.Pixels)) { q.GiveBack(frame); break; }
                            frame.Index = index++;
                            frame.EndOfClip = false;
                            q.Publish(frame);
                        }
                        frames = null;
                    }
                    if (cancelled) return;
                    if (index == 0) throw new VideoDecodeException($"Video '{path}' cannot be played: it has no frames.");
                    var end = q.Rent();
                    if (end is null) return;
                    end.Index = index;
                    end.EndOfClip = true;
                    q.Publish(end);
                } while (looping && !cancelled);
            }
            catch (Exception e) when (!cancelled)
            {
                error = e is VideoDecodeException ? e.Message : $"Video '{path}' cannot be played: {e.Message}";
            }
            catch (Exception)
            {
                // Stopped: the killed decoder's broken pipe is expected.
            }
        }

        private static bool ReadFrame(Stream stream, byte[] buffer)
        {
            int got = 0;
            while (got < buffer.Length)
            {
                int n = stream.Read(buffer, got, buffer.Length - got);
                if (n == 0) return false;
                got += n;
            }
            return true;
        }
    }
}
