/*
 * Checks the JSON format of saved packages and which types it may name. A package is a
 * SaveContainer whose $type tag gives the container and its item type; nested objects carry their
 * own tag where the declared type leaves the run-time type open. The tests compare exact text,
 * round-trip values through Serialize and Deserialize, and feed in hand-written text that must be
 * refused. Types outside the allowed set raise NotSupportedException at the root, while malformed
 * or mismatched text raises JsonException.
 */
using System.Text.Json;
using Glimra.Frame;
using static Glimra.Tests.Persistence.PackageFixtures;

namespace Glimra.Tests.Persistence;

public class PackageSerializerTests
{
    /// <summary>
    /// Reflection names, where a plus sign separates a nested type from its outer class, so moving
    /// or renaming the fixtures must be followed here. They are constants because attribute
    /// arguments require it.
    /// </summary>
    private const string kNote = "Glimra.Tests.Persistence.PackageFixtures+Note";
    private const string kPinned = "Glimra.Tests.Persistence.PackageFixtures+PinnedNote";

    /// <summary>
    /// This assembly is the one passed as allowed, which lets the fixture types be named in a
    /// package.
    /// </summary>
    private readonly PackageSerializer _serializer = new(new PackageTypes([typeof(PackageSerializerTests).Assembly]));

    [Fact]
    public void APackageNamesItsContainerType()
    {
        Assert.Equal("""{"$type":"SaveContainer<int>","Item":5}""", _serializer.Serialize(new SaveContainer<int> { Item = 5 }));
    }

    [Fact]
    public void PrimitivesAndCollectionsRoundTrip()
    {
        RoundTrip(new SaveContainer<string> { Item = "text" });
        RoundTrip(new SaveContainer<int?> { Item = null });
        // JSON has no number for NaN, so this case fails unless the serializer gives it a special
        // form.
        RoundTrip(new SaveContainer<double> { Item = double.NaN });
        RoundTrip(new SaveContainer<long[]> { Item = [long.MinValue, 0] });
        RoundTrip(new SaveContainer<Dictionary<string, List<DateTimeOffset>>>
        {
            Item = new() { ["a"] = [DateTimeOffset.UnixEpoch] },
        });
    }

    [Fact]
    public void ObjectsThatCouldBeSubclassesCarryTheirRunTimeType()
    {
        var board = new Board
        {
            Shapes = [new Circle { Label = "c", Radius = 2.5 }],
            Pinned = new PinnedNote { Text = "top", Rank = 1 },
        };

        // Shapes is declared by interface and Pinned by an unsealed class, so neither declaration
        // settles the run-time type and both objects need a tag. Rank is a public field, so its
        // return shows that fields are saved as well as properties.
        var text = _serializer.Serialize(new SaveContainer<Board> { Item = board });
        var read = Assert.IsType<SaveContainer<Board>>(_serializer.Deserialize(text));

        Assert.Contains($"\"$type\":\"{kPinned}\"", text, StringComparison.Ordinal);
        Assert.Contains("\"$type\":\"Glimra.Tests.Persistence.PackageFixtures+Circle\"", text, StringComparison.Ordinal);
        var pinned = Assert.IsType<PinnedNote>(read.Item!.Pinned);
        Assert.Equal(("top", 1), (pinned.Text, pinned.Rank));
        Assert.Equal(2.5, Assert.IsType<Circle>(Assert.Single(read.Item.Shapes)).Radius);
    }

    [Fact]
    public void SealedTypesAreNamedByTheirDeclaration()
    {
        var text = _serializer.Serialize(new SaveContainer<Score> { Item = new Score(3, "ann") });

        // Score is sealed, so the container's type argument already settles it and the item has no
        // tag of its own. Being a positional record, it must be rebuilt through its constructor.
        Assert.Equal("""{"$type":"SaveContainer<Glimra.Tests.Persistence.PackageFixtures+Score>","Item":{"Value":3,"Player":"ann"}}""", text);
        Assert.Equal(new Score(3, "ann"), Assert.IsType<SaveContainer<Score>>(_serializer.Deserialize(text)).Item);
    }

    /// <summary>
    /// The cases cover a forbidden item type inside a permitted container, an assembly-qualified
    /// name, and a root that is not a SaveContainer. List&lt;int&gt; is refused as a root although
    /// lists may occur inside an item.
    /// </summary>
    [Theory]
    [InlineData("""{"$type":"SaveContainer<System.Diagnostics.Process>","Item":{}}""")]
    [InlineData("""{"$type":"System.Diagnostics.Process, System.Diagnostics.Process","Item":{}}""")]
    [InlineData("""{"$type":"List<int>","Item":[1]}""")]
    [InlineData("""{"$type":"SaveContainer<Glimra.Frame.SavingService>","Item":{}}""")]
    public void TypesOutsideTheAllowedSetAreRefused(string text)
    {
        Assert.Throws<NotSupportedException>(() => _serializer.Deserialize(text));
    }

    /// <summary>
    /// The first case has a valid root but a nested tag unrelated to Note, which counts as bad text
    /// rather than a forbidden root type. Null and empty input raise the same family of error.
    /// </summary>
    [Theory]
    [InlineData($$$"""{"$type":"SaveContainer<{{{kNote}}}>","Item":{"$type":"System.IO.FileInfo","Text":"x"}}""")]
    [InlineData("""{"Item":5}""")]
    [InlineData("""[1,2]""")]
    [InlineData("""{"$type":"SaveContainer<int>","Item":"five"}""")]
    [InlineData("""{"$type":5}""")]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData(null)]
    public void TextThatIsNoPackageIsRefused(string? text)
    {
        // ThrowsAny also accepts subclasses, which System.Text.Json throws for malformed syntax.
        Assert.ThrowsAny<JsonException>(() => _serializer.Deserialize(text));
    }

    [Fact]
    public void ANestedTagNamesOnlyTypesOfTheDeclaredFamily()
    {
        // PinnedNote derives from Note, so its tag is accepted where Note is declared, and the
        // result is the subclass.
        var text = $$$"""{"$type":"SaveContainer<{{{kNote}}}>","Item":{"$type":"{{{kPinned}}}","Text":"t","Rank":2}}""";

        Assert.IsType<PinnedNote>(Assert.IsType<SaveContainer<Note>>(_serializer.Deserialize(text)).Item);
    }

    [Fact]
    public void ItemsOfTypesOutsideTheAllowedSetAreNotWritten()
    {
        // The declared type decides: the value 1 could be saved as an int, but a container of
        // object is refused.
        Assert.Throws<NotSupportedException>(() => _serializer.Serialize(new SaveContainer<object> { Item = 1 }));
        Assert.Throws<NotSupportedException>(() => _serializer.Serialize(new SaveContainer<FileInfo> { Item = new FileInfo("x") }));
        Assert.Throws<NotSupportedException>(() => _serializer.Serialize(new List<int>()));
    }

    private void RoundTrip<T>(SaveContainer<T> package)
    {
        var read = _serializer.Deserialize(_serializer.Serialize(package));

        // IsType requires the exact container type, so the tag must resolve to the same type
        // argument. Equivalent compares contents, since arrays and dictionaries come back as new
        // instances, and strict rejects extra members.
        Assert.Equivalent(package.Item, Assert.IsType<SaveContainer<T>>(read).Item, strict: true);
    }
}
