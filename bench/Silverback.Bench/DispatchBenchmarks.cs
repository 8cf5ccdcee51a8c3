using BenchmarkDotNet.Attributes;

namespace Silverback.Bench;

/// <summary>
/// One pass of the dispatcher's per-frame list (10,000 ticks) against the plain alternative, a loop over an array
/// of the same delegates; and the cost of registering and then removing 10,000 ticks one by one.
/// </summary>
[MemoryDiagnoser]
public class DispatchBenchmarks
{
    private const int Entries = 10_000;
    private GameManager.TickUpdateList? _list;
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

    [Benchmark(OperationsPerInvoke = Entries)]
    public int RegisterAndRemove()
    {
        GameManager.TickUpdateList? list = null;
        for (int i = 0; i < Entries; i++) list += _array[i];
        int count = list!.Count;
        for (int i = Entries - 1; i >= 0; i--) list -= _array[i];
        return count;
    }
}
