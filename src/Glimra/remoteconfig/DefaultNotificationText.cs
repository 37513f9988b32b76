/*
 * One reminder text of DefaultNotificationVariant; strict JSON reading rejects a missing title or
 * body.
 */
namespace Glimra.RemoteConfig;

public sealed record DefaultNotificationText(string Title, string Body);
