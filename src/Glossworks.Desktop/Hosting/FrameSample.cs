namespace Glossworks.Desktop.Hosting;

/// <summary>
/// Rows of figures of the frames a --bench run measured (a frame time, or its phases), kept as a uniform sample
/// of at most <see cref="Capacity"/> rows: every row while there are fewer, then each new row replaces a random
/// one with the chance that keeps all frames equally likely in it. Its memory is taken and written once, when
/// the first row comes, so a run of forty levels holds what a run of one does and the resident-set figures
/// read between levels show the game's memory, not the bench's.
/// </summary>
public sealed class FrameSample
{
    public const int DefaultCapacity = 8192;

    private readonly int _width;
    private readonly Random _pick = new(1); // the same sample for the same frames
    private double[]? _rows;

    public FrameSample(int width, int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _width = width;
        Capacity = capacity;
    }

    public int Capacity { get; }

    /// <summary>Rows offered so far (all frames, also those the sample no longer holds).</summary>
    public long Seen { get; private set; }

    /// <summary>Rows held: all of them, up to <see cref="Capacity"/>.</summary>
    public int Count => (int)Math.Min(Seen, Capacity);

    public void Add(ReadOnlySpan<double> row)
    {
        if (row.Length != _width) throw new ArgumentException($"A row has {_width} figures, not {row.Length}.", nameof(row));
        if (_rows == null)
        {
            _rows = new double[_width * Capacity];
            Array.Fill(_rows, double.NaN); // written now: the pages are the process's from the start
        }
        long n = Seen++;
        long slot = n < Capacity ? n : _pick.NextInt64(n + 1);
        if (slot < Capacity) row.CopyTo(_rows.AsSpan((int)slot * _width, _width));
    }

    public void Add(double value) => Add([value]);

    /// <summary>Figure <paramref name="column"/> of row <paramref name="row"/> (0 ≤ row &lt; <see cref="Count"/>).</summary>
    public double this[int row, int column] => _rows![row * _width + column];

    /// <summary>Figure <paramref name="column"/> of every row held, smallest first.</summary>
    public List<double> Sorted(int column = 0)
    {
        var values = new List<double>(Count);
        for (int r = 0; r < Count; r++) values.Add(this[r, column]);
        values.Sort();
        return values;
    }
}
