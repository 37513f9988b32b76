using System.Diagnostics;
using System.Runtime.InteropServices;
using Glimra.Engine.Logging;

namespace Glimra.Desktop.Hosting;

/// <summary>
/// Tells a sleeping window loop that the user is doing something: a thread of its own blocks on an X
/// connection of its own until a raw key, button or pointer-motion event comes, notes when, and calls
/// back. The input itself is still read by the window's frames; this only ends their sleep, so that
/// at rest the loop need not wake every frame period to look for input.
/// </summary>
internal sealed unsafe partial class X11InputWatch : IDisposable
{
    private const int kRawKeyPress = 13;
    private const int kRawMotion = 17;
    private const short kPollIn = 1;
    private const int kInterrupted = 4;

    private readonly nint _display;
    private readonly int _stop;
    private readonly Action _onInput;
    private readonly long _gap;
    private readonly Thread _thread;
    private long _lastInput;

    private X11InputWatch(nint display, int stop, Action onInput, TimeSpan gap)
    {
        _display = display;
        _stop = stop;
        _onInput = onInput;
        _gap = (long)(gap.TotalSeconds * Stopwatch.Frequency);
        _thread = new Thread(Run) { IsBackground = true, Name = "X input watch" };
        _thread.Start();
    }

    /// <summary>When the last input came, as a <see cref="Stopwatch"/> timestamp; 0 before any.</summary>
    public long LastInput => Volatile.Read(ref _lastInput);

    /// <summary>Null where there is no X server or it lacks version 2 of the input extension.</summary>
    /// <param name="onInput">Called on the watch's thread for input that comes after at least <paramref name="gap"/> without any.</param>
    /// <param name="gap">Input closer than this to the last only moves <see cref="LastInput"/>: mouse motion comes hundreds of times a second.</param>
    public static X11InputWatch? TryStart(Action onInput, TimeSpan gap)
    {
        ArgumentNullException.ThrowIfNull(onInput);
        try
        {
            // Key presses and releases, button presses and releases, motion: raw events 13 to 17.
            var display = X11RawEvents.Open(kRawKeyPress, kRawMotion, out _);
            if (display == 0)
                return null;
            var stop = EventFd(0, 0);
            if (stop < 0)
            {
                X11RawEvents.XCloseDisplay(display);
                return null;
            }

            return new X11InputWatch(display, stop, onInput, gap);
        }
        catch (DllNotFoundException e)
        {
            Log.Info($"The window polls for input while it sleeps: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        var one = 1UL;
        _ = Write(_stop, &one, sizeof(ulong));
        _thread.Join();
        X11RawEvents.XCloseDisplay(_display);
        Close(_stop);
    }

    private void Run()
    {
        var ev = stackalloc byte[X11RawEvents.kEventSize];
        var fds = stackalloc PollFd[2];
        fds[0] = new PollFd { Fd = XConnectionNumber(_display), Events = kPollIn };
        fds[1] = new PollFd { Fd = _stop, Events = kPollIn };
        while (true)
        {
            // What Xlib read already is not waiting on the connection any more.
            var any = false;
            while (X11RawEvents.XPending(_display) > 0)
            {
                X11RawEvents.XNextEvent(_display, ev);
                any = true;
            }

            if (any)
            {
                var now = Stopwatch.GetTimestamp();
                var before = Interlocked.Exchange(ref _lastInput, now);
                if (before == 0 || now - before >= _gap)
                    _onInput();
            }

            fds[0].Revents = fds[1].Revents = 0;
            if (Poll(fds, 2, -1) < 0 && Marshal.GetLastPInvokeError() != kInterrupted)
                return;
            if (fds[1].Revents != 0)
                return;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XConnectionNumber(nint display);

    [LibraryImport("libc", EntryPoint = "eventfd", SetLastError = true)]
    private static partial int EventFd(uint initial, int flags);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint Write(int fd, void* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial void Close(int fd);

    [LibraryImport("libc", EntryPoint = "poll", SetLastError = true)]
    private static partial int Poll(PollFd* fds, nuint count, int timeout);

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }
}
