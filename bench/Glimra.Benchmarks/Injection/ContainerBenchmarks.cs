/*
 * Measures the injection container on two paths: resolving a bound singleton by its interface, and
 * filling the five private fields of an existing widget. Setup binds what those fields ask for,
 * builds the container and injects the widget once, so first-use work for that type falls outside
 * the measurement.
 */
using BenchmarkDotNet.Attributes;
using Glimra.Engine.Injection;

namespace Glimra.Benchmarks.Injection;

[MemoryDiagnoser]
public class ContainerBenchmarks
{
    private readonly DiContainer _container = new();
    private readonly Widget _widget = new();

    [GlobalSetup]
    public void Setup()
    {
        // Binds the class under its interface and itself, since Widget has one field of each type.
        _container.BindInterfacesAndSelfTo<Service>().AsSingle();
        _container.BindInstance(new Camera()).WithId("UICamera");
        _container.BindInstance("title");
        _container.BindInstance(new Settings());
        _container.Build();
        _container.Inject(_widget);
    }

    [Benchmark]
    public IService ResolveBoundSingleton() => _container.Resolve<IService>();

    /// <summary>
    /// Refills the same widget each time, so creating the target is not part of the figure.
    /// </summary>
    [Benchmark]
    public Widget InjectFiveFields()
    {
        _container.Inject(_widget);
        return _widget;
    }

    public interface IService;

    public sealed class Service : IService;

    public sealed class Camera;

    public sealed class Settings;

    public sealed class Widget
    {
        [Inject]
        private readonly IService _service = null!;

        [Inject]
        private readonly Service _sameService = null!;

        /// <summary>
        /// The id has to match the one given to WithId in Setup.
        /// </summary>
        [Inject(Id = "UICamera")]
        private readonly Camera _camera = null!;

        [Inject]
        private readonly string _title = null!;

        [Inject]
        private readonly Settings _settings = null!;

        public bool IsFilled => _service is not null && _sameService is not null && _camera is not null &&
                                _title is not null && _settings is not null;
    }
}
