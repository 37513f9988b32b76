/*
 * Checks how DiContainer fills members, picks constructors, matches extra arguments and lets
 * exceptions through. A test either passes a finished object to Inject or has Instantiate make
 * one, then reads the outcome from the fixture's public properties. Several fixtures start their
 * members with marker values such as "kept" or -1, which tell an untouched member from an injected
 * one.
 */
using Glimra.Engine.Injection;

namespace Glimra.Engine.Tests.Injection;

public class MemberInjectionTests
{
    [Fact]
    public void InjectFillsFieldsPropertiesAndBaseMembersThenCallsMethods()
    {
        var container = new DiContainer();
        var service = new Service();
        container.BindInstance(service);
        container.BindInstance("title").WithId("Title");
        var widget = new Widget();

        container.Inject(widget);

        Assert.Same(service, widget.FromReadonlyField);
        Assert.Same(service, widget.FromBaseField);
        Assert.Same(service, widget.FromProperty);
        Assert.Equal("title", widget.Title);
        // The one string binding carries the id "Title", so the optional string without an id
        // finds no match. The field then keeps its initializer and is not overwritten with null.
        Assert.Equal("kept", widget.Missing);
        // Construct compares its argument with the injected field, so this text shows that fields
        // are filled before methods run. The single entry shows that it ran once.
        Assert.Equal(["title with service"], widget.Calls);
    }

    [Fact]
    public void InstantiateUsesExtraArgumentsBeforeBindingsAndRefusesUnusedOnes()
    {
        var container = new DiContainer();
        container.BindInstance(new Service());
        container.BindInstance("bound");

        // A string is bound as well, but the argument wins for the text parameter. No argument
        // fits Service, so that one comes from its binding.
        var made = container.Instantiate<Made>("given");
        Assert.Equal("given", made.Text);
        Assert.Same(container.Resolve<Service>(), made.Service);

        // The 3 fits neither the string nor the Service parameter. It is left over, and the error
        // names its type, Int32.
        var error = Assert.Throws<InjectionException>(() => container.Instantiate<Made>("given", 3));
        Assert.Contains("Int32", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheConstructorMarkedInjectIsChosenAmongSeveral()
    {
        var container = new DiContainer();
        container.BindInstance(new Service());

        // The parameterless constructor would leave UsedMarked false, so true means the marked one
        // ran and got a service.
        Assert.True(container.Instantiate<TwoConstructors>().UsedMarked);
    }

    [Fact]
    public void ValueTypesGoIntoReadonlyFieldsConstructorsAndMethodsAndOptionalOnesDefault()
    {
        var container = new DiContainer();
        container.BindInstance(7);
        container.BindInstance(new Size(3, 4));

        var made = container.Instantiate<Measured>();

        Assert.Equal((7, new Size(3, 4)), (made.CountFromConstructor, made.SizeFromConstructor));
        Assert.Equal((7, new Size(3, 4)), (made.CountFromField, made.SizeFromField));
        // No double is bound, so the optional parameter receives its type's default, 0.0.
        Assert.Equal((7, new Size(3, 4), 0.0), made.FromMethod);
    }

    public static TheoryData<Type> Throwers => [typeof(ThrowsInConstructor), typeof(ThrowsInMethod), typeof(ThrowsInSetter)];

    [Theory]
    [MemberData(nameof(Throwers))]
    public void WhatInjectedCodeThrowsComesOutAsItself(Type thrower)
    {
        // Two of the throwers ask for a DiContainer although nothing is bound, so the container
        // has to supply itself. Otherwise an InjectionException would come before the fixture's
        // own throw.
        var container = new DiContainer();

        // Assert.Throws wants this exact type, so a TargetInvocationException or other wrapper
        // added by the injector would fail the test.
        var error = Assert.Throws<InvalidOperationException>(() => container.Instantiate(thrower));

        Assert.Equal(thrower.Name, error.Message);
    }

    public sealed class Service;

    public readonly record struct Size(int Width, int Height);

    public sealed class Measured(int count, Size size)
    {
        /// <summary>
        /// The initializer runs during construction, so reading 7 afterwards means that injection
        /// wrote to the readonly field later.
        /// </summary>
        [Inject]
        private readonly int _count = -1;

        [Inject]
        private readonly Size _size = new(-1, -1);

        public int CountFromConstructor { get; } = count;

        public Size SizeFromConstructor { get; } = size;

        public int CountFromField => _count;

        public Size SizeFromField => _size;

        public (int, Size, double) FromMethod { get; private set; }

        [Inject]
        private void Construct(int count, Size size, [Inject(Optional = true)] double unbound) => FromMethod = (count, size, unbound);
    }

    public sealed class ThrowsInConstructor
    {
        public ThrowsInConstructor() => throw new InvalidOperationException(nameof(ThrowsInConstructor));
    }

    public sealed class ThrowsInMethod
    {
        [Inject]
        private void Construct(DiContainer container) => throw new InvalidOperationException(nameof(ThrowsInMethod));
    }

    public sealed class ThrowsInSetter
    {
        [Inject]
        public DiContainer Container
        {
            // Injection may only write this property. Reading it first would surface
            // NotSupportedException instead of the expected exception.
            get => throw new NotSupportedException();
            set => throw new InvalidOperationException(nameof(ThrowsInSetter));
        }
    }

    public abstract class WidgetBase
    {
        /// <summary>
        /// Reflection on Widget does not return private fields of a base class, so the injector has
        /// to visit WidgetBase itself to fill this one.
        /// </summary>
        [Inject]
        private Service _fromBase = null!;

        public Service FromBaseField => _fromBase;
    }

    public sealed class Widget : WidgetBase
    {
        [Inject]
        private readonly Service _service = null!;

        [Inject(Optional = true)]
        private readonly string _missing = "kept";

        [Inject]
        public Service? FromProperty { get; private set; }

        [Inject(Id = "Title")]
        public string? Title { get; private set; }

        public Service FromReadonlyField => _service;

        public string Missing => _missing;

        public List<string> Calls { get; } = [];

        [Inject]
        private void Construct([Inject(Id = "Title")] string title, Service service) =>
            Calls.Add(service == _service ? $"{title} with service" : "members not set yet");
    }

    public sealed class Made(string text, Service service)
    {
        public string Text { get; } = text;

        public Service Service { get; } = service;
    }

    public sealed class TwoConstructors
    {
        public TwoConstructors()
        {
        }

        [Inject]
        public TwoConstructors(Service service) => UsedMarked = service is not null;

        public bool UsedMarked { get; }
    }
}
