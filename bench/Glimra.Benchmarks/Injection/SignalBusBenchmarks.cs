/*
 * Measures how long the signal bus takes to reach five subscribed handlers, once with a signal
 * made for the call and once with a prepared one. Setup declares the signal type and then
 * subscribes the handlers.
 */
using BenchmarkDotNet.Attributes;
using Glimra.Engine.Signals;

namespace Glimra.Benchmarks.Injection;

[MemoryDiagnoser]
public class SignalBusBenchmarks
{
    private readonly SignalBus _bus = new();
    private readonly Tick _prepared = new();
    private readonly Handler[] _handlers = [new(), new(), new(), new(), new()];

    [GlobalSetup]
    public void Setup()
    {
        _bus.DeclareSignal<Tick>();
        foreach (var handler in _handlers)
            _bus.Subscribe<Tick>(handler.OnTick);
    }

    /// <summary>The fresh instance is the only allocation: the signal itself.</summary>
    [Benchmark]
    public void FireFieldlessSignalToFiveHandlers() => _bus.Fire<Tick>();

    /// <summary>
    /// Reuses one instance, which leaves the cost of dispatch without that of a new signal.
    /// </summary>
    [Benchmark]
    public void FireGivenSignalToFiveHandlers() => _bus.Fire(_prepared);

    public sealed class Tick;

    public sealed class Handler
    {
        public int Count { get; private set; }

        public void OnTick() => Count++;
    }
}
