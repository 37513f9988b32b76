/*
 * Moves a component through its hooks, using the Awoken, Started and IsEnabledInLifecycle flags to
 * keep repeated calls from running a hook twice. Activate awakens and then enables; Enable falls
 * back to Activate when Awake has not run yet. Start is only queued here, on the scene.
 */
using Glimra.Engine.Logging;

namespace Glimra.Engine.Scene;

/// <summary>Runs lifecycle hooks, each guarded so one failing component cannot stop the others.</summary>
internal static class Lifecycle
{
    public static void Activate(Component component)
    {
        if (!component.Awoken)
        {
            // Set before the hook, so an Awake that toggles Enabled does not awaken the component
            // again.
            component.Awoken = true;
            Guard(component, static c => c.InvokeAwake(), "Awake");
            if (component.IsDestroyed)
                return;
        }

        // Read after Awake, which may have disabled the component or deactivated its node.
        if (component.Enabled && component.Node.ActiveInHierarchy)
            Enable(component);
    }

    public static void Enable(Component component)
    {
        if (!component.Awoken)
        {
            Activate(component);
            return;
        }

        if (component.IsEnabledInLifecycle)
            return;
        component.IsEnabledInLifecycle = true;
        if (!component.Started)
            component.Node.Scene?.ScheduleStart(component);
        Guard(component, static c => c.InvokeOnEnable(), "OnEnable");
    }

    public static void Disable(Component component)
    {
        if (!component.IsEnabledInLifecycle)
            return;
        component.IsEnabledInLifecycle = false;
        Guard(component, static c => c.InvokeOnDisable(), "OnDisable");
    }

    public static void Destroy(Component component)
    {
        if (component.IsDestroyed)
            return;
        // OnDisable comes first, while IsDestroyed is still false.
        Disable(component);
        component.IsDestroyed = true;
        // A component that never awoke gets no OnDestroy.
        if (component.Awoken)
            Guard(component, static c => c.InvokeOnDestroy(), "OnDestroy");
    }

    public static void Guard(Component component, Action<Component> hook, string name)
    {
        try
        {
            hook(component);
        }
#pragma warning disable CA1031 // a failing hook is logged like an engine would, the frame goes on
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Exception(e, $"{component.GetType().Name}.{name} on \"{component.Node.Name}\" failed");
        }
    }
}
