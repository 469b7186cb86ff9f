namespace Slingway.Engine.Video;

/// <summary>One pooled frame buffer, or the mark that a pass through the clip has ended.</summary>
internal sealed class VideoFrame(int bytes)
{
    public readonly byte[] Pixels = new byte[bytes];
    public int Index;
    public bool EndOfClip;
}

/// <summary>
/// The frames between the decoding thread and the main thread: a fixed set of buffers made once, handed round.
/// The decoder waits for a free buffer, so it runs at most a few frames ahead; the main thread never waits.
/// </summary>
internal sealed class VideoFrameQueue
{
    private readonly object gate = new();
    private readonly VideoFrame?[] ready;
    private readonly Stack<VideoFrame> free;
    private int head, count;
    private bool closed;

    public VideoFrameQueue(int frames, int frameBytes)
    {
        ready = new VideoFrame?[frames];
        free = new Stack<VideoFrame>(frames);
        for (int i = 0; i < frames; i++) free.Push(new VideoFrame(frameBytes));
    }

    public int Ready { get { lock (gate) return count; } }

    /// <summary>Decoder: a free buffer, waiting for one; null once closed.</summary>
    public VideoFrame? Rent()
    {
        lock (gate)
        {
            while (free.Count == 0 && !closed) Monitor.Wait(gate);
            return closed ? null : free.Pop();
        }
    }

    /// <summary>Decoder: the filled buffer joins the line for the main thread.</summary>
    public void Publish(VideoFrame frame)
    {
        lock (gate)
        {
            if (closed || count == ready.Length) { free.Push(frame); return; }
            ready[(head + count) % ready.Length] = frame;
            count++;
        }
    }

    public VideoFrame? Peek()
    {
        lock (gate) return count > 0 ? ready[head] : null;
    }

    public VideoFrame Take()
    {
        lock (gate)
        {
            if (count == 0) throw new InvalidOperationException("no frame is ready");
            var frame = ready[head]!;
            ready[head] = null;
            head = (head + 1) % ready.Length;
            count--;
            return frame;
        }
    }

    public void GiveBack(VideoFrame frame)
    {
        lock (gate)
        {
            free.Push(frame);
            Monitor.PulseAll(gate);
        }
    }

    public void Close()
    {
        lock (gate)
        {
            closed = true;
            Monitor.PulseAll(gate);
        }
    }
}
