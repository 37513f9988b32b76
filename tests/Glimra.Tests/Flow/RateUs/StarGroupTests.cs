/*
 * Drives the rating dialog's star row in the headless UI, once by tapping a star and once by
 * leaving the group at its default. Both tests enqueue the dialog and let it come up before
 * reading the stars. Lit and unlit stars are told apart by texture alone.
 */
using Glimra.Flow;

namespace Glimra.Tests.Flow.RateUs;

public sealed class StarGroupTests
{
    [Theory]
    [InlineData("Star1", 0)]
    [InlineData("Star3", 2)]
    [InlineData("Star5", 4)]
    public void TappingAStarLightsItAndEveryStarBeforeIt(string star, int index)
    {
        using var fixture = new RateUsFixture(RateUsFixture.Showing());
        var group = fixture.Ui.Modals.Enqueue<RateUsModal>(RateUsModal.GetContextDecorator(0)).Group;
        fixture.Appear();
        // The group starts at index 4, so the last star is lit here and lends its texture as the
        // lit sample. Read it before the tap, which unlights that star for Star1 and Star3.
        var lit = group.Stars[4].Texture;
        var reported = new List<(int Value, int Before)>();
        // Reading CurrentValue inside the callback pins that the event comes before the property
        // changes: Star3 gives (2, 4).
        group.OnValueChanged.AddListener(v => reported.Add((v, group.CurrentValue)));

        fixture.Ui.Driver.Click(star);

        Assert.Equal(index, group.CurrentValue);
        Assert.Equal([(index, 4)], reported);
        for (var i = 0; i < group.Stars.Count; i++)
            Assert.Equal(i <= index, group.Stars[i].Texture == lit);
    }

    [Fact]
    public void TheGroupStartsAtItsDefaultWithThatManyStarsLit()
    {
        using var fixture = new RateUsFixture(RateUsFixture.Showing());
        var group = fixture.Ui.Modals.Enqueue<RateUsModal>(RateUsModal.GetContextDecorator(0)).Group;
        fixture.Ui.Host.RunFrames(1);

        Assert.Equal(group.defaultValue, group.CurrentValue);
        Assert.Equal(5, group.Stars.Count);
        Assert.Equal(group.defaultValue + 1, group.Stars.Count(s => s.Texture == group.Stars[0].Texture));
    }
}
