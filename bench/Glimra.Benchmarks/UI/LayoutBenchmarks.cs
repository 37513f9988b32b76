using BenchmarkDotNet.Attributes;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Engine.UI.Layout;
using Glimra.Testing;

namespace Glimra.Benchmarks.UI;

/// <summary>
/// A full layout rebuild of a column of rows (vertical group of horizontal groups of sized cells
/// with captions), about 2,000 nodes, and the steady layout phase that finds nothing to do.
/// </summary>
[MemoryDiagnoser]
public class LayoutBenchmarks
{
    private HeadlessHost _host = null!;
    private UISystem _ui = null!;
    private RectTransform _root = null!;

    [Params(2000)]
    public int Nodes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _ui = new UISystem(_host.Loop);
        var canvas = _ui.CreateCanvas("canvas");
        var column = new Node("column", canvas.Node);
        column.RectTransform.StretchToParent();
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 8;
        group.ChildForceExpandHeight = false;
        column.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        const int perRow = 9; // a row node and nine cells, each cell with a caption: 19 nodes a row
        var rows = Nodes / ((perRow * 2) + 1);
        for (var r = 0; r < rows; r++)
        {
            var row = new Node($"row{r}", column).AddComponent<HorizontalLayoutGroup>();
            row.Spacing = 4;
            row.Padding = RectOffset.All(4);
            for (var c = 0; c < perRow; c++)
            {
                var cell = new Node($"cell{c}", row.Node);
                var element = cell.AddComponent<LayoutElement>();
                element.PreferredWidth = 100;
                element.PreferredHeight = 48 + c;
                element.FlexibleWidth = c % 3 == 0 ? 1 : -1;
                var caption = new Node("caption", cell);
                caption.RectTransform.StretchToParent();
                caption.AddComponent<Text>().Value = $"Cell {r}.{c}";
            }
        }

        _root = column.RectTransform;
        _host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ui.Dispose();
        _host.Dispose();
    }

    [Benchmark]
    public void FullRebuild() => LayoutRebuilder.ForceRebuildLayoutImmediate(_root);

    [Benchmark]
    public void SteadyLayoutPhase() => _ui.LayoutPass.Run();
}
