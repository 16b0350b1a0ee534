namespace Throng.Platform.Physics;

/// <summary>
/// Boxes sorted into slices along Z over the depth of a group, so that the boxes near one member of a
/// group strung out along a road are found among the few in its own slices instead of by a query of
/// its own. Built once for the whole group; a box over more than <see cref="MostSlicesPerBox"/> slices
/// (a ground plane) goes on a short list that every look-up reads. The arrays grow to the largest group
/// seen and are reused, so a steady frame allocates nothing.
/// </summary>
internal sealed class ZSlices
{
    /// <summary>Slices at least this deep; deeper when the group spreads far, so there are never many more slices than members.</summary>
    private const float SliceDepth = 1f;
    private const int MostSlicesPerBox = 64;

    private Aabb[] bounds = [];
    private int count;
    private int[] stamps = [];
    private int stamp;
    private int[] sliceStart = [];
    private int[] fill = [];
    private int[] sliceBoxes = [];
    private int[] longBoxes = [];
    private int longCount;
    private int slices;
    private float firstZ;
    private float inverseDepth;

    /// <summary>Sorts <paramref name="boxes"/> into slices between depths <paramref name="nearZ"/> and <paramref name="farZ"/>, for a group of <paramref name="members"/>.</summary>
    public void Build(ReadOnlySpan<Aabb> boxes, float nearZ, float farZ, int members)
    {
        count = boxes.Length;
        if (bounds.Length < count)
        {
            bounds = new Aabb[Math.Max(count, bounds.Length * 2)];
            stamps = new int[bounds.Length];
            longBoxes = new int[bounds.Length];
        }
        boxes.CopyTo(bounds);
        var spread = MathF.Max(0f, farZ - nearZ);
        inverseDepth = 1f / MathF.Max(SliceDepth, spread / Math.Max(1, members));
        firstZ = nearZ;
        slices = Math.Max(1, (int)(spread * inverseDepth) + 1);
        if (sliceStart.Length < slices + 1)
        {
            sliceStart = new int[slices + 1];
            fill = new int[slices + 1];
        }
        Array.Clear(sliceStart, 0, slices + 1);
        longCount = 0;
        var total = 0;
        for (var b = 0; b < count; b++)
        {
            var (first, last) = Slices(bounds[b]);
            if (last - first >= MostSlicesPerBox)
            {
                longBoxes[longCount++] = b;
                continue;
            }
            for (var slice = first; slice <= last; slice++) sliceStart[slice + 1]++;
            total += last - first + 1;
        }
        for (var slice = 0; slice < slices; slice++) sliceStart[slice + 1] += sliceStart[slice];
        if (sliceBoxes.Length < total) sliceBoxes = new int[Math.Max(total, sliceBoxes.Length * 2)];
        sliceStart.AsSpan(0, slices).CopyTo(fill);
        for (var b = 0; b < count; b++)
        {
            var (first, last) = Slices(bounds[b]);
            if (last - first >= MostSlicesPerBox) continue;
            for (var slice = first; slice <= last; slice++) sliceBoxes[fill[slice]++] = b;
        }
    }

    /// <summary>Adds to <paramref name="results"/> the number of every box whose bounds meet <paramref name="box"/>, each once.</summary>
    public void Near(in Aabb box, List<int> results)
    {
        if (count == 0) return;
        if (++stamp == int.MaxValue)
        {
            Array.Clear(stamps);
            stamp = 1;
        }
        for (var l = 0; l < longCount; l++) Take(longBoxes[l], box, results);
        var (first, last) = Slices(box);
        for (var e = sliceStart[first]; e < sliceStart[last + 1]; e++) Take(sliceBoxes[e], box, results);
    }

    private void Take(int b, in Aabb box, List<int> results)
    {
        if (stamps[b] == stamp) return;
        stamps[b] = stamp;
        if (bounds[b].Overlaps(box)) results.Add(b);
    }

    private (int First, int Last) Slices(in Aabb box) => (Slice(box.Min.Z), Slice(box.Max.Z));

    private int Slice(float z) => Math.Clamp((int)MathF.Floor((z - firstZ) * inverseDepth), 0, slices - 1);
}
