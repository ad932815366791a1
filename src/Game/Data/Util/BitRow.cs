using System.Numerics;

namespace Spellstroke.Game.Data.Util;

/// <summary>
/// A row of bits that grows at its end, with the first set bit from a position found a word at a time, and a
/// removal that shifts the bits after it down by one (as a list's RemoveAt shifts its items).
/// </summary>
public sealed class BitRow
{
    private ulong[] _words = new ulong[1];

    public int Count { get; private set; }

    public bool this[int index]
    {
        get
        {
            CheckIndex(index);
            return (_words[index >> 6] & (1UL << index)) != 0;
        }
        set
        {
            CheckIndex(index);
            if (value) _words[index >> 6] |= 1UL << index;
            else _words[index >> 6] &= ~(1UL << index);
        }
    }

    public void Add(bool value)
    {
        if ((Count >> 6) >= _words.Length) Array.Resize(ref _words, _words.Length * 2);
        Count++;
        this[Count - 1] = value;
    }

    /// <summary>The first set bit at <paramref name="from"/> or after, or −1.</summary>
    public int FirstSet(int from = 0)
    {
        if (from >= Count) return -1;
        int w = from >> 6;
        ulong word = _words[w] & (ulong.MaxValue << from);
        int last = (Count - 1) >> 6;
        while (true)
        {
            if (word != 0)
            {
                int i = (w << 6) + BitOperations.TrailingZeroCount(word);
                return i < Count ? i : -1;
            }
            if (++w > last) return -1;
            word = _words[w];
        }
    }

    /// <summary>Takes out the bit at <paramref name="index"/>; the ones after it move down by one.</summary>
    public void RemoveAt(int index)
    {
        CheckIndex(index);
        int w = index >> 6, last = (Count - 1) >> 6;
        ulong word = _words[w];
        ulong below = (1UL << index) - 1; // the shift counts index mod 64
        _words[w] = (word & below) | ((word >> 1) & ~below);
        for (int i = w + 1; i <= last; i++)
        {
            _words[i - 1] |= (_words[i] & 1UL) << 63;
            _words[i] >>= 1;
        }
        Count--;
    }

    public void Clear()
    {
        Array.Clear(_words);
        Count = 0;
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"a bit row of {Count} has no bit {index}");
    }
}
