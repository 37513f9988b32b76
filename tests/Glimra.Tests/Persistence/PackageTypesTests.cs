/*
 * Checks the two-way mapping between types and the short names that PackageTypes accepts, with the
 * test assembly as the source of its non-built-in types. One table of pairs drives both
 * directions, so the text NameOf gives must be exactly what Resolve takes back. The other tests
 * pin the refusals: malformed, unlisted or too deeply nested names resolve to null, and types
 * outside the set have no name.
 */
using Glimra.Frame;

namespace Glimra.Tests.Persistence;

public class PackageTypesTests
{
    private readonly PackageTypes _types = new([typeof(PackageTypesTests).Assembly]);

    public static TheoryData<string, Type> Names => new()
    {
        { "int", typeof(int) },
        { "string[]", typeof(string[]) },
        { "Nullable<Guid>", typeof(Guid?) },
        { "Dictionary<string,List<int[]>>", typeof(Dictionary<string, List<int[]>>) },
        { "SaveContainer<HashSet<long>>", typeof(SaveContainer<HashSet<long>>) },
        { "Glimra.Tests.Persistence.PackageFixtures+Note", typeof(PackageFixtures.Note) },
        { "List<Glimra.Tests.Persistence.PackageFixtures+IShape>", typeof(List<PackageFixtures.IShape>) },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void NamesAndTypesMapBothWays(string name, Type type)
    {
        Assert.Equal(name, _types.NameOf(type));
        Assert.Equal(type, _types.Resolve(name));
    }

    /// <summary>
    /// The rows fail for different reasons: "List&lt;int&gt;&gt;" has a bracket too many,
    /// "List&lt;int,int&gt;" an argument too many, "Nullable&lt;string&gt;" breaks the value type
    /// constraint, and " int" shows that names are not trimmed.
    /// </summary>
    [Theory]
    [InlineData("System.String")]
    [InlineData("System.IO.FileInfo")]
    [InlineData("Glimra.Frame.SavingService")]
    [InlineData("Glimra.Tests.Persistence.PackageFixtures")]
    [InlineData("List<int")]
    [InlineData("List<int>>")]
    [InlineData("List<>")]
    [InlineData("List<int,int>")]
    [InlineData("Dictionary<string>")]
    [InlineData("Nullable<string>")]
    [InlineData("Queue<int>")]
    [InlineData("int[")]
    [InlineData(" int")]
    [InlineData("")]
    [InlineData(null)]
    public void AnythingElseResolvesToNothing(string? name)
    {
        Assert.Null(_types.Resolve(name));
    }

    [Fact]
    public void NestingIsBounded()
    {
        // Forty levels are refused while two still resolve below, so the refusal comes from depth
        // and not from nesting itself.
        var deep = string.Concat(Enumerable.Repeat("List<", 40)) + "int" + new string('>', 40);

        Assert.Null(_types.Resolve(deep));
        Assert.Equal(typeof(List<List<int>>), _types.Resolve("List<List<int>>"));
    }

    [Fact]
    public void TypesOutsideTheAllowedSetHaveNoName()
    {
        Assert.Null(_types.NameOf(typeof(object)));
        Assert.Null(_types.NameOf(typeof(Uri)));
        Assert.Null(_types.NameOf(typeof(List<Uri>)));
        Assert.Null(_types.NameOf(typeof(Queue<int>)));
        Assert.Null(_types.NameOf(typeof(PackageFixtures)));
    }

    [Fact]
    public void TheAppSetHoldsTheAppsOwnTypes()
    {
        Assert.Equal(typeof(SaveContainer<string>), PackageTypes.ForApp.Resolve("SaveContainer<string>"));
        // The same name resolves in _types, which was given the test assembly.
        Assert.Null(PackageTypes.ForApp.Resolve("Glimra.Tests.Persistence.PackageFixtures+Note"));
    }
}
