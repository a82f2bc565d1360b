using System.Collections;

namespace OrbitRally.Game.Replays;

/// <summary>
/// A run's frames, kept in blocks small enough for the ordinary heap. An hour of frames in one
/// array would sit on the large-object heap, and every long record, and every best read back,
/// spent its budget there until a full collection came mid-run.
/// </summary>
public sealed class ReplayFrames : IReadOnlyList<ReplayFrame>
{
    // 4096 frames of 12 bytes: 48 KB, under the 85 000 bytes where the large-object heap begins.
    private const int BlockShift = 12;
    private const int BlockSize = 1 << BlockShift;

    private readonly List<ReplayFrame[]> blocks = new();

    /// <summary>Frames for <paramref name="reserved"/> frames taken now, so adding that many allocates nothing.</summary>
    public ReplayFrames(int reserved = 0)
    {
        for (var room = 0; room < reserved; room += BlockSize)
        {
            blocks.Add(new ReplayFrame[BlockSize]);
        }
    }

    /// <summary>A copy of <paramref name="frames"/>.</summary>
    public ReplayFrames(IEnumerable<ReplayFrame> frames)
    {
        foreach (var frame in frames)
        {
            Add(frame);
        }
    }

    public int Count { get; private set; }

    public ReplayFrame this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Count, nameof(index));
            return blocks[index >> BlockShift][index & (BlockSize - 1)];
        }
    }

    internal void Add(ReplayFrame frame)
    {
        if (Count >> BlockShift == blocks.Count)
        {
            blocks.Add(new ReplayFrame[BlockSize]);
        }

        blocks[Count >> BlockShift][Count & (BlockSize - 1)] = frame;
        Count++;
    }

    internal void SetLast(ReplayFrame frame) => blocks[(Count - 1) >> BlockShift][(Count - 1) & (BlockSize - 1)] = frame;

    /// <summary>Empties the frames and keeps their room.</summary>
    internal void Clear() => Count = 0;

    /// <summary>Gives back the blocks no frame uses.</summary>
    internal void TrimExcess()
    {
        var used = (Count + BlockSize - 1) >> BlockShift;
        blocks.RemoveRange(used, blocks.Count - used);
        blocks.TrimExcess();
    }

    public IEnumerator<ReplayFrame> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
