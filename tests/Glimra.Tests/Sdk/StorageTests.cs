using CorvelSdk;

namespace Glimra.Tests.Sdk;

public sealed class StorageTests
{
    [Fact]
    public void KeysLiveUnderTheSdkPrefix()
    {
        using var sdk = new SdkScope();
        Storage.SetString("TUNEKIT/FT", "1766480400000");
        Storage.SetInt("n", 3);
        Storage.SetFloat("f", 0.25f);
        Storage.SetBoot("b", true);

        Assert.Equal("1766480400000", sdk.Preferences.GetString("@CORVEL_SDK/TUNEKIT/FT"));
        Assert.Equal(3, sdk.Preferences.GetInt("@CORVEL_SDK/n"));
        Assert.Equal(0.25f, sdk.Preferences.GetFloat("@CORVEL_SDK/f"));
        // A true value is kept as the integer 1, so it is read back with GetInt.
        Assert.Equal(1, sdk.Preferences.GetInt("@CORVEL_SDK/b"));
        Assert.Equal("@CORVEL_SDK/TUNEKIT/FT", Storage.GetKey("TUNEKIT/FT"));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    public void AnyNonZeroIntegerReadsAsTrue(int stored, bool expected)
    {
        using var sdk = new SdkScope();
        // Written raw under the full key, so that integers such as 2 and -1 reach GetBool.
        sdk.Preferences.SetInt("@CORVEL_SDK/flag", stored);

        Assert.Equal(expected, Storage.GetBool("flag"));
    }

    [Fact]
    public void MissingKeysReadAsZeroFalseAndEmpty()
    {
        using var sdk = new SdkScope();
        Assert.False(Storage.GetBool("none"));
        Assert.Equal(0, Storage.GetInt("none"));
        Assert.Equal(0f, Storage.GetFloat("none"));
        Assert.Equal("", Storage.GetString("none"));
    }

    [Fact]
    public void StorageNeedsAConfiguredSdk()
    {
        using var sdk = new SdkScope(configured: false);

        Assert.Throws<InvalidOperationException>(() => Storage.GetString("x"));
    }
}
