using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Engine.UI.Rendering;
using Glimra.Testing;

namespace Glimra.Engine.Tests.UI;

/// <summary>A headless host with a UI system, a recording renderer, one canvas at scale 1 and a driver.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost();
        Renderer = new RecordingRenderer();
        Ui = new UISystem(Host.Loop, renderer: Renderer);
        Ui.SetScreenSize(width, height);
        Canvas = Ui.CreateCanvas("Canvas");
        Driver = new UiDriver(Host, Ui);
    }

    public HeadlessHost Host { get; }

    public UISystem Ui { get; }

    public RecordingRenderer Renderer { get; }

    public Canvas Canvas { get; }

    public UiDriver Driver { get; }

    /// <summary>A child node with a fixed size placed by its centre, in canvas units from the canvas's lower-left corner.</summary>
    public static Node Box(Node parent, string name, float x, float y, float width, float height)
    {
        var node = new Node(name, parent);
        var rt = node.RectTransform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(width, height);
        return node;
    }

    public static Image ImageBox(Node parent, string name, float x, float y, float width, float height) =>
        Box(parent, name, x, y, width, height).AddComponent<Image>();

    public static Button ButtonBox(Node parent, string name, float x, float y, float width, float height)
    {
        var node = Box(parent, name, x, y, width, height);
        node.AddComponent<Image>();
        return node.AddComponent<Button>();
    }

    public void Dispose()
    {
        Ui.Dispose();
        Host.Dispose();
    }
}
