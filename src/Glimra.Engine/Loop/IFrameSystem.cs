namespace Glimra.Engine.Loop;

/// <summary>Work that the loop runs once per frame in one phase (input, tweens, layout, drawing).</summary>
public interface IFrameSystem
{
    void RunFrame(MainLoop loop);
}
