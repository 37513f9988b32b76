/*
 * Checks that firing the app-bootstrapped signal starts the app-level services in a fixed order
 * and then announces the end of the phase. The services are proxies made by CallJournal.For, which
 * write their calls into one shared log. The test binds them, installs the real bootstrap
 * installer, fires the signal and compares the whole log, so a missing, extra or misplaced call
 * fails it.
 */
using Glimra.Frame.Signals;
using System.Reflection;
using Glimra.Ads;
using Glimra.Avatars;
using Glimra.Engine.Injection;
using Glimra.Engine.Signals;
using Glimra.Flow;
using Glimra.Frame;
using Glimra.Picture;

namespace Glimra.Tests.Frame;

public class AppBootstrapPhaseTests
{
    /// <summary>Stands in for any service: records which interface's method was called, answers defaults.</summary>
    public class CallJournal : DispatchProxy
    {
        /// <summary>
        /// Nullable because the proxy is created without arguments and For fills it in afterwards;
        /// a call before that would fail.
        /// </summary>
        public List<string>? Log { get; set; }

        public string Name { get; set; } = "";

        /// <summary>What else each entry notes, read at the call.</summary>
        public Func<string>? State { get; set; }

        /// <summary>
        /// T has to be an interface, which DispatchProxy demands at run time; the class constraint
        /// alone does not ensure it. The created object both implements T and derives from
        /// CallJournal, so the cast through object reaches its settings.
        /// </summary>
        public static T For<T>(List<string> log, string name, Func<string>? state = null)
            where T : class
        {
            var proxy = Create<T, CallJournal>();
            var journal = (CallJournal)(object)proxy;
            journal.Log = log;
            journal.Name = name;
            journal.State = state;
            return proxy;
        }

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            Log!.Add(State is null ? $"{Name}.{targetMethod!.Name}" : $"{Name}.{targetMethod!.Name} {State()}");
            var type = targetMethod.ReturnType;
            // A plain Task must come back completed, since awaiting null would throw. Task<T> does
            // not match here and would get null.
            if (type == typeof(Task))
                return Task.CompletedTask;
            // Value types get their default, such as 0 or false. Void is excluded because
            // reflection reports it as a value type although it cannot be instantiated.
            return type.IsValueType && type != typeof(void) ? Activator.CreateInstance(type) : null;
        }
    }

    [Fact]
    public void TheAppLevelPhaseRunsInsideTheBootstrappedSignalInItsOrder()
    {
        var log = new List<string>();
        var container = new DiContainer();
        var bus = SignalBusInstaller.Install(container);
        container.BindInstance(CallJournal.For<ITutorialService>(log, "tutorial"));
        container.BindInstance(CallJournal.For<ICategoriesService>(log, "categories"));
        container.BindInstance(CallJournal.For<IAdsMonetizationService>(log, "monetization"));
        container.BindInstance(CallJournal.For<IDatabaseService>(log, "database"));
        container.BindInstance(CallJournal.For<IPhotoFeatureService>(log, "photo feature"));
        bus.DeclareSignal<AppBootstrappedSignal>().OptionalSubscriber();
        container.Install(new App.Bootstrap.BootstrapServiceInstaller());
        container.Build();
        bus.Subscribe<App.Bootstrap.AppServicesBootstrappedSignal>(() => log.Add("app services bootstrapped"));

        // Installing and building the container must not call any service yet.
        Assert.Empty(log);
        bus.Fire<AppBootstrappedSignal>();

        // Nothing runs a loop after Fire, so the whole phase has to complete inside that call.
        Assert.Equal(
            ["tutorial.Bootstrap", "categories.Bootstrap", "monetization.Bootstrap", "database.Bootstrap", "photo feature.Bootstrap", "app services bootstrapped"],
            log);
    }
}
