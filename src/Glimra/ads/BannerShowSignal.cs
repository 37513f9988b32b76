/*
 * Carries no data, so a receiver learns only that it was raised.
 */
namespace Glimra.Ads;

public sealed class BannerShowSignal;
