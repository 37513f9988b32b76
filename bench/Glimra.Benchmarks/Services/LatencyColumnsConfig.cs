using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;

namespace Glimra.Benchmarks.Services;

/// <summary>Adds the P95 and P100 columns (of the iteration means) and allocations to the default table.</summary>
internal sealed class LatencyColumnsConfig : ManualConfig
{
    public LatencyColumnsConfig()
    {
        AddColumn(StatisticColumn.P95, StatisticColumn.P100);
        AddDiagnoser(MemoryDiagnoser.Default);
    }
}
