/*
 * Checks that the analytics storage writes through to the preferences it was given, with every key
 * under one prefix. Each test opens a FacadeScope, then calls InUse to put an empty in-memory
 * store behind the static storage, and compares the two sides.
 */
using Glimra.Engine.Storage;
using AnalyticsStorage = Quillmoor.Analytics.Storage;

namespace Glimra.Tests.Analytics;

public sealed class StorageTests
{
    [Fact]
    public void KeysLiveUnderTheAnalyticsPrefix()
    {
        using var scope = new FacadeScope();
        var preferences = InUse();
        AnalyticsStorage.SetInt("SESSION_NUMBER", 3);
        AnalyticsStorage.SetString("COHORT_DATE", "1798016400000");
        AnalyticsStorage.SetBoot("FLAG", true);
        AnalyticsStorage.SetFloat("RATIO", 0.25f);

        Assert.Equal(3, preferences.GetInt("@QM_ANALYTICS/SESSION_NUMBER"));
        Assert.Equal("1798016400000", preferences.GetString("@QM_ANALYTICS/COHORT_DATE"));
        // Booleans have no type of their own in the preferences: true is kept as the integer 1.
        Assert.Equal(1, preferences.GetInt("@QM_ANALYTICS/FLAG"));
        Assert.Equal(0.25f, preferences.GetFloat("@QM_ANALYTICS/RATIO"));
        Assert.Equal((3, "1798016400000", true, 0.25f), (AnalyticsStorage.GetInt("SESSION_NUMBER"), AnalyticsStorage.GetString("COHORT_DATE"), AnalyticsStorage.GetBool("FLAG"), AnalyticsStorage.GetFloat("RATIO")));
    }

    [Fact]
    public void MissingKeysReadAsNothingAndAnyNonZeroIntegerIsTrue()
    {
        using var scope = new FacadeScope();
        var preferences = InUse();
        // Written directly to the preferences, because SetBoot takes only a bool and could not be
        // asked for a 2.
        preferences.SetInt("@QM_ANALYTICS/TWO", 2);

        Assert.True(AnalyticsStorage.GetBool("TWO"));
        Assert.Equal((false, 0, 0f, ""), (AnalyticsStorage.GetBool("NONE"), AnalyticsStorage.GetInt("NONE"), AnalyticsStorage.GetFloat("NONE"), AnalyticsStorage.GetString("NONE")));
    }

    // The analytics keys' store on the scope's loop.
    private static MemoryPreferences InUse()
    {
        // The store is returned so that a test can read and write the full, prefixed keys behind
        // the storage's back.
        var preferences = new MemoryPreferences();
        AnalyticsStorage.Use(preferences);
        return preferences;
    }
}
