/*
 * Carries an ad reward, printed as label then amount, like "Coins 5".
 */
namespace Glimra.Platform;

public sealed record AdReward(string Label, int Amount)
{
    public override string ToString() => $"{Label} {Amount}";
}
