/*
 * Pairs an ad failure's code with its text, compared by value.
 */
namespace Glimra.Platform;

public sealed record AdError(int Code, string Message);
