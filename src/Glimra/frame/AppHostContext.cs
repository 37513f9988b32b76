using Glimra.Engine.Application;
using Glimra.Engine.Audio;
using Glimra.Engine.Device;
using Glimra.Engine.Storage;
using Glimra.Engine.UI;

namespace Glimra.Frame;

/// <summary>What a host (the window, the headless runner, a test) hands the app to compose it.</summary>
public sealed record AppHostContext(
    UISystem Ui,
    IDeviceInfo Device,
    ApplicationEvents Events,
    IPreferences Preferences,
    INetworkReachability Reachability,
    AudioMixer Mixer,
    AppSettings Settings,
    AppPlatform Platform);
