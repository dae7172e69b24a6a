using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Vitrine.Engine;

/// <summary>
/// Decodes one clip from a start time, on a thread of its own: reads the clip's facts with ffprobe the first
/// time, then runs ffmpeg as a child process (arguments as a list, never a shell line) that seeks with
/// <c>-ss</c> before <c>-i</c> (frame-exact), scales to the drawn size itself, and writes raw RGBA frames to its
/// standard output, which the thread reads into the frames of a <see cref="FrameRing"/>. A looping clip starts
/// ffmpeg again from the first frame when it ends, numbering frames on. Disposing kills ffmpeg and waits until
/// it is gone.
/// </summary>
internal sealed class ClipDecoder : IDisposable
{
    private readonly VideoClip _clip;
    private readonly VideoOptions _options;
    private readonly string _ffmpeg;
    private readonly string _ffprobe;
    private readonly double _startTime;
    private readonly int _requestedWidth;
    private readonly int _requestedHeight;
    private readonly bool _loop;
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _ready = new(false);
    private readonly object _gate = new();
    private readonly StringBuilder _stderr = new();
    private Process? _process;
    private volatile bool _cancelled;
    private volatile FrameRing? _ring;
    private volatile string? _failure;

    public ClipDecoder(VideoClip clip, VideoOptions options, string ffmpeg, string ffprobe, double startTime, int width, int height, bool loop)
    {
        _clip = clip;
        _options = options;
        _ffmpeg = ffmpeg;
        _ffprobe = ffprobe;
        _startTime = Math.Max(0, startTime);
        _requestedWidth = width;
        _requestedHeight = height;
        _loop = loop;
        _thread = new Thread(Run) { IsBackground = true, Name = "video decoder: " + clip.Name };
        _thread.Start();
    }

    /// <summary>The clip's facts, once read (with <see cref="Ring"/>).</summary>
    public ClipInfo? Info { get; private set; }

    /// <summary>Size of the frames decoded: the size asked for, or the clip's own.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Number of the first frame decoded: the frame of the start time.</summary>
    public long StartFrame { get; private set; }

    /// <summary>The frames, once the clip's facts are known; null before and when that failed.</summary>
    public FrameRing? Ring => _ring;

    /// <summary>Why the clip could not be decoded at all, or null.</summary>
    public string? Failure => _failure ?? _ring?.Error;

    /// <summary>True once <see cref="Ring"/> exists or decoding has failed.</summary>
    public bool IsReady => _ready.IsSet;

    public bool WaitReady(TimeSpan wait) => _ready.Wait(wait);

    public void Dispose()
    {
        _cancelled = true;
        _ring?.Close();
        lock (_gate)
        {
            try { if (_process is { HasExited: false }) _process.Kill(); }
            catch (InvalidOperationException) { }
            catch (System.ComponentModel.Win32Exception) { }
        }
        // The thread reaps ffmpeg on its way out, so once this returns no decoder process of this clip is left.
        if (!_thread.Join(TimeSpan.FromSeconds(5)))
            lock (_gate) if (_process != null) ChildProcesses.End(_process);
    }

    /// <summary>Frames a whole clip may fall short of its index's count (a count worked out from the duration rounds).</summary>
    private const int ShortfallAllowed = 2;

    private void Run()
    {
        try
        {
            var info = _clip.Info;
            if (info == null)
            {
                info = ClipProbe.Read(_ffprobe, _clip.FilePath, out var problem);
                if (info == null) { Fail(problem!); return; }
                _clip.Info = info;
            }
            Info = info;
            Width = _requestedWidth > 0 ? _requestedWidth : info.Width;
            Height = _requestedHeight > 0 ? _requestedHeight : info.Height;
            StartFrame = info.FrameAt(_startTime);
            var ring = new FrameRing(Math.Max(2, _options.FramesAhead), Width * Height * 4);
            _ring = ring;
            _ready.Set();
            if (_cancelled) return;

            long clipFrame = StartFrame;
            for (long loop = 0; !_cancelled; loop++)
            {
                long number = loop * info.FrameCount + clipFrame;
                int produced = Decode(ring, clipFrame, number, out var error);
                if (_cancelled) return;
                // A file cut off after its index promises more pictures than it holds: the run stops short.
                if (produced > 0 && clipFrame + produced < info.FrameCount - ShortfallAllowed)
                {
                    ring.End($"the clip ends early: its pictures stop at {info.TimeOf(clipFrame + produced):0.00} s, " +
                             $"frame {clipFrame + produced} of the {info.FrameCount} its index names (the file is cut short or damaged)");
                    return;
                }
                if (produced == 0 || !_loop)
                {
                    ring.End(produced == 0 && loop == 0 ? error ?? "ffmpeg decoded no frame" : null);
                    return;
                }
                clipFrame = 0;
            }
        }
        catch (Exception e)
        {
            // Whatever goes wrong here must reach the player as an error, not end the program.
            if (!_cancelled) Fail(e.Message);
        }
    }

    /// <summary>One run of ffmpeg from <paramref name="clipFrame"/>; returns how many frames it gave.</summary>
    private int Decode(FrameRing ring, long clipFrame, long number, out string? error)
    {
        error = null;
        var start = new ProcessStartInfo(_ffmpeg)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in Arguments(clipFrame)) start.ArgumentList.Add(a);

        Process process;
        lock (_gate)
        {
            if (_cancelled) return 0;
            process = Process.Start(start) ?? throw new InvalidOperationException("ffmpeg did not start");
            _process = process;
            ChildProcesses.Add(process);
        }
        int produced = 0;
        try
        {
            process.StandardInput.Close();
            lock (_stderr) _stderr.Clear();
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is { Length: > 0 } line) lock (_stderr) if (_stderr.Length < 2000) _stderr.AppendLine(line);
            };
            process.BeginErrorReadLine();
            var output = process.StandardOutput.BaseStream;
            PipeCapacity.Widen(output);
            while (!_cancelled)
            {
                var slot = ring.Rent();
                if (slot == null) break;
                if (!ReadFrame(output, slot.Pixels))
                {
                    ring.Return(slot);
                    break;
                }
                slot.Frame = number++;
                ring.Publish(slot);
                produced++;
            }
            if (!_cancelled && process.WaitForExit(5000) && process.ExitCode != 0 && produced == 0)
                lock (_stderr) error = $"ffmpeg could not decode it ({ClipProbe.FirstLine(_stderr.ToString(), "exit code " + process.ExitCode)})";
        }
        finally
        {
            lock (_gate) _process = null;
            ChildProcesses.End(process);
        }
        return produced;
    }

    private List<string> Arguments(long clipFrame)
    {
        var args = new List<string> { "-hide_banner", "-loglevel", "error", "-nostdin", "-threads", _options.DecoderThreads.ToString(CultureInfo.InvariantCulture) };
        if (clipFrame > 0)
        {
            // A time a hair before the frame's own, so ffmpeg's exact seek keeps that frame and drops the ones before.
            double seconds = Math.Floor(Info!.TimeOf(clipFrame) * 1e6 - 1) / 1e6;
            args.Add("-ss");
            args.Add(seconds.ToString("0.000000", CultureInfo.InvariantCulture));
        }
        args.AddRange(["-i", _clip.FilePath, "-an", "-sn", "-dn",
            "-vf", $"scale={Width}:{Height}:flags=bilinear", "-vsync", "0",
            "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1"]);
        return args;
    }

    private static bool ReadFrame(Stream stream, byte[] into)
    {
        int total = 0;
        while (total < into.Length)
        {
            int n = stream.Read(into, total, into.Length - total);
            if (n <= 0) return false;
            total += n;
        }
        return true;
    }

    private void Fail(string problem)
    {
        _failure = problem;
        _ready.Set();
    }
}
