using System.Numerics;
using System.Runtime.CompilerServices;
using Glimra.Desktop.Hosting;
using Glimra.Desktop.Rendering;
using Glimra.Engine.Input;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Scene;

namespace Glimra.Desktop.Tests.Harness;

/// <summary>
/// The real desktop host in its window, on a thread of its own, driven by a test: work and input are
/// posted to the host's main thread and happen at the start of a coming frame, in the platform phase
/// (after the window's own input is read, so scripted input wins). Waits are counted in frames; while
/// the test waits for any, the host is kept from sleeping between frames.
/// </summary>
internal sealed class WindowTestSession : IDisposable
{
    private static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(60);

    private readonly Queue<Action<InputState>> _inputSteps = new();
    private readonly Queue<Action<HostServices>> _work = new();
    private readonly List<(long Frame, TaskCompletionSource Done)> _frameWaits = [];
    private readonly Lock _gate = new();
    private readonly TaskCompletionSource<int> _exit = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<HostServices> _started = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly string _dataDir = Directory.CreateTempSubdirectory("glimra-window-").FullName;
    private readonly Thread _thread;
    private HostServices? _host;
    private LogCapture? _hostLog;
    private long _frames;

    private WindowTestSession(SceneSetup setup, DesktopOptions options, Action<int, int>? launchScreen)
    {
        var host = new DesktopHost(options with { DataDir = options.DataDir ?? _dataDir }, setup) { HandleProcessSignals = false, LaunchScreen = launchScreen };
        host.Started += OnStarted;
        _thread = new Thread(() => RunHost(host)) { IsBackground = true, Name = "Glimra main thread (test)" };
    }

    public HostServices Host => _host ?? throw new InvalidOperationException("The host has not started.");

    public RaylibRenderer Renderer => Host.Renderer ?? throw new InvalidOperationException("The host has no window.");

    /// <summary>Opens the window with the scene; skips the test when there is no display to open it on.</summary>
    /// <param name="launchScreen">The window's first frame, as the app's run draws it; none by default.</param>
    public static WindowTestSession Start(SceneSetup setup, DesktopOptions? options = null, Action<int, int>? launchScreen = null)
    {
        TestDisplay.RequireOrSkip();
        NullSoundDevice.EnsureInstalled();
        var session = new WindowTestSession(setup, options ?? new DesktopOptions(), launchScreen);
        session._thread.Start();
        var first = Task.WhenAny(session._started.Task, session._exit.Task).WaitAsync(WaitLimit).GetAwaiter().GetResult();
        if (first == session._exit.Task)
            throw new InvalidOperationException($"The host ended before its first frame, with exit code {session._exit.Task.Result}. {session.LoggedErrors()}");
        return session;
    }

    /// <summary>Runs on the main thread between frames and returns what the work returns.</summary>
    public T Invoke<T>(Func<HostServices, T> work)
    {
        if (Thread.CurrentThread == _thread)
            throw new InvalidOperationException("Invoke from the host's own thread would wait for a frame that cannot start.");
        var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            _work.Enqueue(host =>
            {
                try
                {
                    result.TrySetResult(work(host));
                }
#pragma warning disable CA1031 // handed to the test thread
                catch (Exception e)
#pragma warning restore CA1031
                {
                    result.TrySetException(e);
                }
            });
        }

        Host.Loop.RequestFrame();
        return Wait(result.Task);
    }

    public void Invoke(Action<HostServices> work) => Invoke(host =>
    {
        work(host);
        return true;
    });

    /// <summary>Returns once this many whole frames have run after the call.</summary>
    public void RunFrames(int count)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
            _frameWaits.Add((_frames + count + 1, done));
        Host.Loop.RequestFrame();
        Wait(done.Task);
    }

    /// <summary>Runs frames until the condition (checked on the main thread) holds; fails after the frame limit.</summary>
    public void RunUntil(Func<HostServices, bool> condition, int frameLimit = 600, [CallerArgumentExpression(nameof(condition))] string? waitedFor = null)
    {
        for (var i = 0; i < frameLimit; i++)
        {
            if (Invoke(condition))
                return;
        }

        throw new TimeoutException($"{waitedFor} did not come within {frameLimit} frames.");
    }

    /// <summary>The first node of that name in the scene; fails when there is none.</summary>
    public static Node FindIn(HostServices host, string name) =>
        host.Loop.Scene.Root.Find(name) ?? throw new InvalidOperationException($"No node named \"{name}\".");

    public Node Find(string name) => Invoke(host => FindIn(host, name));

    /// <summary>The first node of that name that is active in the scene; null when none is.</summary>
    public static Node? ActiveIn(HostServices host, string name) =>
        host.Loop.Scene.Root.SelfAndDescendants().FirstOrDefault(n => n.Name == name && n.ActiveInHierarchy);

    /// <summary>The texts of every active text node, in scene order.</summary>
    public static List<string> TextsIn(HostServices host) =>
        [.. host.Loop.Scene.Root.SelfAndDescendants().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<Engine.UI.Text>()?.Value).OfType<string>()];

    /// <summary>The centre of a node on the screen, in pixels.</summary>
    public Vector2 CenterOf(Node node) => Invoke(host => host.Ui.ScreenRect(node.RectTransform).Center);

    /// <summary>Moves the pointer over the point, presses and releases it, a frame each.</summary>
    public void Click(Vector2 point) => Script(
        input => input.PointerPosition = point,
        input => input.Press(point),
        input => input.Release(point));

    public void Click(Node node) => Click(CenterOf(node));

    /// <summary>
    /// Clicks through the window system: the system's pointer moves over the point of the window, then
    /// presses and releases <paramref name="times"/> times with no delay, as a touchpad's tap does.
    /// </summary>
    public void SystemClick(Vector2 point, int times = 1)
    {
        var window = Invoke(_ => Raylib_cs.Raylib.GetWindowPosition());
        SystemPointer.MoveTo(window + point);
        RunUntil(h => Vector2.Distance(Raylib_cs.Raylib.GetMousePosition(), point) < 1, frameLimit: 120);
        RunFrames(1);
        SystemPointer.Click(times);
        RunFrames(3);
    }

    public void SystemClick(Node node, int times = 1) => SystemClick(CenterOf(node), times);

    /// <summary>Presses at one point, moves to the other in steps (a frame each) and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        var frames = new List<Action<InputState>> { input => input.PointerPosition = from, input => input.Press(from) };
        for (var i = 1; i <= steps; i++)
        {
            var point = Vector2.Lerp(from, to, i / (float)steps);
            frames.Add(input =>
            {
                input.PointerPosition = point;
                input.PointerHeld = true;
            });
        }

        frames.Add(input => input.Release(to));
        Script([.. frames]);
    }

    /// <summary>Holds the pointer over the point for a frame (hover).</summary>
    public void Hover(Vector2 point) => Script(input => input.PointerPosition = point);

    public void Wheel(Vector2 point, float notches) => Script(input =>
    {
        input.PointerPosition = point;
        input.Wheel = notches;
    });

    /// <summary>Types the text as characters, all in one frame.</summary>
    public void Type(string text) => Script(input => input.TypedCharacters.AddRange(text));

    public void PressKey(Key key, bool control = false) => Script(input =>
    {
        input.Control = control;
        input.KeysPressed.Add(key);
    });

    /// <summary>Saves the last frame to artifacts/screenshots/NAME.png and returns the path.</summary>
    public string Screenshot(string name)
    {
        var path = Screenshots.PathFor(name);
        if (!Invoke(host => host.Renderer!.SaveScreenshot(path)))
            throw new InvalidOperationException($"The screenshot {path} could not be saved.");
        return path;
    }

    /// <summary>The pixels of the last frame.</summary>
    public FrameCapture Capture() => Invoke(host => host.Renderer!.Capture());

    public void Dispose()
    {
        _host?.RequestQuit();
        var exitCode = _exit.Task.WaitAsync(WaitLimit).GetAwaiter().GetResult();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
            // A log file still open by a late writer; the temp folder is cleaned up by the system.
        }

        if (exitCode != 0)
            throw new InvalidOperationException($"The host exited with code {exitCode}. {LoggedErrors()}");
    }

    /// <summary>Plays one input step per frame, then waits until the frame of the last step has run.</summary>
    private void Script(params Action<InputState>[] steps)
    {
        lock (_gate)
        {
            foreach (var step in steps)
                _inputSteps.Enqueue(step);
        }

        RunFrames(steps.Length);
    }

    private T Wait<T>(Task<T> task)
    {
        Wait((Task)task);
        return task.GetAwaiter().GetResult();
    }

    private void Wait(Task task)
    {
        if (Thread.CurrentThread == _thread)
            throw new InvalidOperationException("Waiting on the host's own thread would wait for a frame that cannot start.");
        var first = Task.WhenAny(task, _exit.Task).WaitAsync(WaitLimit).GetAwaiter().GetResult();
        if (first != task)
            throw new InvalidOperationException($"The host ended (exit code {_exit.Task.Result}) while a test waited on it. {LoggedErrors()}");
        task.GetAwaiter().GetResult();
    }

    /// <summary>The errors the host logged, for a failure message.</summary>
    private string LoggedErrors() =>
        _hostLog is null ? "" : "Logged errors: " + string.Join(Environment.NewLine, _hostLog.Lines.Messages(LogLevel.Error));

    private void RunHost(DesktopHost host)
    {
        _hostLog = Log.Capture(); // the host's own flow: its thread and what continues from it
        try
        {
            _exit.TrySetResult(host.Run());
        }
#pragma warning disable CA1031 // reported to the test thread
        catch (Exception e)
#pragma warning restore CA1031
        {
            _exit.TrySetException(e);
        }
    }

    private void OnStarted(HostServices host)
    {
        _host = host;
        host.Loop.AddSystem(LoopPhase.Platform, new SessionFrames(this));
        _started.TrySetResult(host);
    }

    /// <summary>Runs after the host's own platform work each frame: scripted input, then posted work, then frame waits.</summary>
    private sealed class SessionFrames(WindowTestSession session) : IFrameSystem
    {
        public void RunFrame(MainLoop loop)
        {
            Action<InputState>? step = null;
            List<Action<HostServices>>? work = null;
            List<TaskCompletionSource>? due = null;
            lock (session._gate)
            {
                session._frames++;
                if (session._inputSteps.Count > 0)
                    step = session._inputSteps.Dequeue();
                if (session._work.Count > 0)
                {
                    work = [.. session._work];
                    session._work.Clear();
                }

                for (var i = session._frameWaits.Count - 1; i >= 0; i--)
                {
                    if (session._frameWaits[i].Frame > session._frames)
                        continue;
                    (due ??= []).Add(session._frameWaits[i].Done);
                    session._frameWaits.RemoveAt(i);
                }

                if (session._inputSteps.Count > 0 || session._work.Count > 0 || session._frameWaits.Count > 0)
                    loop.RequestFrame();
            }

            step?.Invoke(session.Host.Input);
            work?.ForEach(w => w(session.Host));
            due?.ForEach(d => d.TrySetResult());
        }
    }
}
