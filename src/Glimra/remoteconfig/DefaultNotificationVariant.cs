namespace Glimra.RemoteConfig;

/// <summary>The shipped reminder plan: the day's windows and the texts to pick from.</summary>
public sealed record DefaultNotificationVariant(IReadOnlyList<DefaultActivePeriod> ActivePeriods, IReadOnlyList<DefaultNotificationText> NotificationTexts);
