namespace CorvelSdk;

/// <summary>The collector's two persistent queues: events and user-property changes; those of the current loop's <see cref="CorvelRuntime"/>.</summary>
internal static class TallyrunStorage
{
    public const string kEventsDataStore = "TALLYRUN/ED";
    public const string kUserPropsStore = "TALLYRUN/UP";

    private static TallyrunStorageState State => CorvelRuntime.Current.Queues;

    public static TallyrunQueue<EventData> Events => State.Events;

    public static TallyrunQueue<UserPropData> UserProps => State.UserProps;

    /// <summary>
    /// Loads both queues, once: items queued before the collector started were queued on the
    /// loaded queues already, and loading again would throw them away.
    /// </summary>
    public static void Initialize() => State.Initialize();

    public static void PushEvent(string key, EventData eventData) => State.PushEvent(key, eventData);

    public static void PushUserProp(string key, UserPropData userProp) => State.PushUserProp(key, userProp);

    /// <summary>Removes the events up to and including the queue place, with the body marked as sending.</summary>
    public static Task RemoveEvents(long through) => State.Events.RemoveThrough(through);

    public static Task RemoveUserProps(long through) => State.UserProps.RemoveThrough(through);

    /// <summary>Hands the queued events to the store now; yields the place of the newest.</summary>
    public static Task<long> SaveEvents() => State.Events.Seal();

    public static Task<long> SaveUserProps() => State.UserProps.Seal();
}
