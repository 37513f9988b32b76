namespace CorvelSdk;

/// <summary>The collector's two persistent queues: events and user-property changes; those of the current loop's <see cref="CorvelRuntime"/>.</summary>
internal static class TallyrunStorage
{
    public const string kEventsDataStore = "TALLYRUN/ED";
    public const string kUserPropsStore = "TALLYRUN/UP";

    private static TallyrunStorageState State => CorvelRuntime.Current.Queues;

    public static IReadOnlyDictionary<string, EventData> Events => State.Events;

    public static IReadOnlyDictionary<string, UserPropData> UserProps => State.UserProps;

    /// <summary>
    /// Loads both queues, once: items queued before the collector started were queued on the
    /// loaded queues already, and loading again would throw them away.
    /// </summary>
    public static void Initialize() => State.Initialize();

    public static void PushEvent(string key, EventData eventData) => State.PushEvent(key, eventData);

    public static void PushUserProp(string key, UserPropData userProp) => State.PushUserProp(key, userProp);

    public static void RemoveEvents(IReadOnlyCollection<string> keys) => State.RemoveEvents(keys);

    public static void RemoveUserProps(IReadOnlyCollection<string> keys) => State.RemoveUserProps(keys);

    public static void SaveEvents() => State.SaveEvents();

    public static void SaveUserProps() => State.SaveUserProps();
}
