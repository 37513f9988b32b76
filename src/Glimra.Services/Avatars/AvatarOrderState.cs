namespace Glimra.Services.Avatars;

/// <summary>Where an avatar order stands.</summary>
public enum AvatarOrderState
{
    /// <summary>Waiting for its delay to pass (or for its retry).</summary>
    Pending,

    /// <summary>The avatars are being made.</summary>
    Processing,

    /// <summary>"outputImages" and "photosReady" are written and the push message recorded.</summary>
    Done,

    /// <summary>Both tries failed; the reason is in the order's error.</summary>
    Failed,
}
