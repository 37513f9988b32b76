namespace Glimra.Engine.Loop;

/// <summary>The phases of one frame, in the order the loop runs them.</summary>
public enum LoopPhase
{
    /// <summary>Window and platform events: focus, pause, quit, raw input.</summary>
    Platform,

    /// <summary>Input dispatch to the UI; click handlers run here, synchronously.</summary>
    Input,

    /// <summary><c>Start()</c> of components enabled since the last frame.</summary>
    Start,

    /// <summary><c>Update()</c> of active components in hierarchy order.</summary>
    Update,

    /// <summary>Due timers, next-frame awaiters, wait-until checks, posted work.</summary>
    Continuations,

    /// <summary>Tweens advance.</summary>
    Tweens,

    /// <summary><c>LateUpdate()</c> of active components.</summary>
    LateUpdate,

    /// <summary>Layout pass.</summary>
    Layout,

    /// <summary>Draw (nothing in headless mode).</summary>
    Draw,
}
