namespace Glimra.Desktop.Hosting;

/// <summary>
/// Builds the scene once the host is up. Whatever it returns is disposed after the last frame, before
/// the window closes (an app returns its container, so its disposal hooks run then).
/// </summary>
internal delegate IDisposable? SceneSetup(HostServices host);
