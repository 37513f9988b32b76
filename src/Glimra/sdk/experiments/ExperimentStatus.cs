/*
 * Gates experiments: running enrols, collecting only keeps saved variants, skipped applies none.
 */
namespace CorvelSdk;

#pragma warning disable CA1008 // the statuses are the service's own, and running is 0
public enum ExperimentStatus
{
    running = 0,
    collecting = 1,
    skipped = 2,
}
