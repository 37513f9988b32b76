namespace Glimra.Tests.Persistence;

/// <summary>Item types for packages; this assembly is the allowed "app" assembly in these tests.</summary>
public static class PackageFixtures
{
    public interface IShape
    {
        string Label { get; }
    }

    public class Note
    {
        public string Text { get; set; } = "";
    }

    public sealed class PinnedNote : Note
    {
        public int Rank;
    }

    public sealed record Score(int Value, string Player);

    public sealed class Circle : IShape
    {
        public string Label { get; set; } = "";

        public double Radius { get; set; }
    }

    public sealed class Board
    {
        public List<IShape> Shapes { get; set; } = [];

        public Note? Pinned { get; set; }
    }
}
