using BenchmarkDotNet.Attributes;
using Silverback;

namespace Silverback.Bench;

/// <summary>
/// One pass of the dispatcher's per-frame list (a multicast delegate of 10,000 ticks) against the plain
/// alternative: a loop over an array of the same delegates.
/// </summary>
[MemoryDiagnoser]
public class DispatchBenchmarks
{
    private const int Entries = 10_000;
    private GameManager.TickUpdate? _list;
    private GameManager.TickUpdate[] _array = Array.Empty<GameManager.TickUpdate>();
    private Ticker[] _tickers = Array.Empty<Ticker>();

    private sealed class Ticker : IUpdateOptimizer
    {
        public int Count;
        public void AddUpdate() { }
        public void RemoveUpdate() { }
        public void TickUpdate() => Count++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _tickers = new Ticker[Entries];
        _array = new GameManager.TickUpdate[Entries];
        _list = null;
        for (int i = 0; i < Entries; i++)
        {
            _tickers[i] = new Ticker();
            _array[i] = _tickers[i].TickUpdate;
            _list += _tickers[i].TickUpdate;
        }
    }

    [Benchmark(Baseline = true)]
    public void ArrayOfDelegates()
    {
        GameManager.TickUpdate[] a = _array;
        for (int i = 0; i < a.Length; i++) a[i]();
    }

    [Benchmark]
    public void DispatcherPass() => _list?.Invoke();
}
