namespace Glimra.Engine.Web;

/// <summary>What the HTTP work hands back to the main loop; made off the main thread, read on it.</summary>
internal sealed record WebTransferOutcome(WebRequestResult Result, long ResponseCode, byte[] Body, string? Error);
