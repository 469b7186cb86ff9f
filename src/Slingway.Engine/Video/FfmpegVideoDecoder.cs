/*
 * Reads video clips by running two command-line tools as child processes and turning their output
 * into clip details and a stream of raw pixels. Probe runs ffprobe to completion and parses its
 * key=value lines, while OpenFrames starts ffmpeg and returns at once with a FrameStream over its
 * standard output. The caller probes first when it needs the clip's own size, then reads whole
 * frames from the stream and disposes it. Failures to start a tool, read a clip or decode it
 * surface as a VideoDecodeException with a one-line message.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Slingway.Engine.Video;

/// <summary>
/// Decodes with the system's ffmpeg tools as child processes: ffprobe reads the size and rate, ffmpeg pipes raw RGBA
/// frames. Where the tools are missing every clip fails with a line saying so.
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder
{
    /// <summary>
    /// Bare names are looked up on the system's search path; a full path picks a particular
    /// executable.
    /// </summary>
    public FfmpegVideoDecoder(string ffmpegPath = "ffmpeg", string ffprobePath = "ffprobe")
    {
        FfmpegPath = ffmpegPath;
        FfprobePath = ffprobePath;
    }

    public string FfmpegPath { get; }
    public string FfprobePath { get; }

    public VideoClipInfo Probe(string path)
    {
        var start = Tool(FfprobePath, "-v", "error", "-select_streams", "v:0",
            "-show_entries", "stream=width,height,r_frame_rate,avg_frame_rate", "-of", "default=noprint_wrappers=1", Input(path));
        using var process = Start(start, path);
        // Standard error is drained in the background while standard output is read here; if its
        // pipe filled up unread, ffprobe would block and this read would never end.
        var errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new VideoDecodeException($"Video '{path}' cannot be read: {FirstLine(errors.Result, "ffprobe failed")}");
        int width = 0, height = 0;
        double rate = 0, averageRate = 0;
        foreach (var line in output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = line.IndexOf('=');
            if (eq < 0) continue;
            string key = line[..eq], value = line[(eq + 1)..];
            switch (key)
            {
                // A value that does not parse leaves 0, which the size check below rejects.
                case "width": int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out width); break;
                case "height": int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out height); break;
                case "r_frame_rate": rate = Ratio(value); break;
                case "avg_frame_rate": averageRate = Ratio(value); break;
            }
        }
        if (width <= 0 || height <= 0)
            throw new VideoDecodeException($"Video '{path}' has no video stream.");
        // The average rate is the one frames come out at; the nominal rate stands in when it is unknown.
        double fps = averageRate > 0 ? averageRate : rate;
        // The player divides frame indexes by this rate, so zero must not get through.
        if (fps <= 0 || fps > 240)
            throw new VideoDecodeException($"Video '{path}' has no usable frame rate ({fps.ToString(CultureInfo.InvariantCulture)}).");
        return new VideoClipInfo(width, height, fps);
    }

    public Stream OpenFrames(string path, int width, int height)
    {
        // The forced size and rgba format fix each frame at width × height × 4 bytes, which is how
        // the reader finds frame boundaries in a stream without headers: 640 × 360 gives 921600
        // bytes. The final "-" sends the frames to standard output.
        var start = Tool(FfmpegPath, "-nostdin", "-v", "error", "-i", Input(path), "-an", "-sn", "-f", "rawvideo",
            "-pix_fmt", "rgba", "-s", string.Create(CultureInfo.InvariantCulture, $"{width}x{height}"), "-");
        // The stream takes ownership of the process, so it must be disposed even if it is not read
        // to the end.
        return new FrameStream(Start(start, path), path);
    }

    // A full path never reads as an option ("-x.mp4") or as one of the tools' protocols ("concat:", "http:").
    private static string Input(string path) => Path.GetFullPath(path);

    private static ProcessStartInfo Tool(string file, params string[] arguments)
    {
        // Redirecting output requires UseShellExecute to be false. Arguments go through
        // ArgumentList one by one, so a path with spaces stays a single argument.
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, CreateNoWindow = true,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        return start;
    }

    private static Process Start(ProcessStartInfo start, string clip)
    {
        try
        {
            return Process.Start(start) ?? throw new VideoDecodeException($"Video '{clip}' cannot be played: {start.FileName} did not start.");
        }
        catch (Win32Exception)
        {
            throw new VideoDecodeException(
                $"Video '{clip}' cannot be played: {start.FileName} was not found; install the ffmpeg package to play videos.");
        }
    }

    /// <summary>
    /// Parses a rate written as a fraction or a plain number: "30000/1001" gives about 29.97 and
    /// "25" gives 25. Malformed text and a zero denominator, as in "0/0", give 0, which Probe
    /// treats as unknown.
    /// </summary>
    private static double Ratio(string text)
    {
        int slash = text.IndexOf('/');
        if (slash < 0)
            return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : 0;
        if (!double.TryParse(text.AsSpan(0, slash), NumberStyles.Float, CultureInfo.InvariantCulture, out double n)
            || !double.TryParse(text.AsSpan(slash + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || d == 0)
            return 0;
        return n / d;
    }

    private static string FirstLine(string text, string fallback)
    {
        var line = text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        return string.IsNullOrEmpty(line) ? fallback : line;
    }

    /// <summary>ffmpeg's output; the end of it reports a failed decode, and disposing it ends the process.</summary>
    private sealed class FrameStream : Stream
    {
        private readonly Process process;
        private readonly Stream output;
        private readonly string clip;
        private readonly Task<string> errors;
        /// <summary>
        /// 0 while open, 1 once disposed; an int so that Interlocked.Exchange lets just one caller
        /// do the cleanup.
        /// </summary>
        private int disposed;

        public FrameStream(Process process, string clip)
        {
            this.process = process;
            this.clip = clip;
            output = process.StandardOutput.BaseStream;
            // Started at once so that ffmpeg cannot stall on a full error pipe while frames are
            // being read.
            errors = process.StandardError.ReadToEndAsync();
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            int n = output.Read(buffer);
            // Zero bytes means the end of output only if some were asked for. ExitCode is
            // available only after the process has exited, hence the wait; a non-zero code turns
            // what looks like a normal end into an exception.
            if (n == 0 && buffer.Length > 0)
            {
                process.WaitForExit();
                if (process.ExitCode != 0)
                    throw new VideoDecodeException($"Video '{clip}' cannot be decoded: {FirstLine(errors.Result, "ffmpeg failed")}");
            }
            return n;
        }

        protected override void Dispose(bool disposing)
        {
            // Stopping a player disposes from the main thread while the decoding thread may be closing it too.
            if (disposing && Interlocked.Exchange(ref disposed, 1) == 0)
            {
                // The process can exit between the check and the kill, so these exceptions are
                // ignored. Killing it also ends its side of the pipe, which releases a decoding
                // thread blocked in Read.
                try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { }
                catch (Win32Exception) { }
                output.Dispose();
                process.Dispose();
            }
            base.Dispose(disposing);
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
