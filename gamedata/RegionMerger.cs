namespace Morvale.Data;

/// <summary>
/// The regions of one labelling pass, joined as connecting doors open: a disjoint-set forest over
/// the region numbers, so the connection phase need not relabel the whole map after every door.
/// </summary>
internal sealed class RegionMerger
{
    private readonly int[] parent;

    public RegionMerger(int count)
    {
        parent = new int[count];
        for (int i = 0; i < count; i++)
            parent[i] = i;
        Count = count;
    }

    /// <summary>Regions left.</summary>
    public int Count { get; private set; }

    /// <summary>The representative of the region that <paramref name="label"/> now belongs to.</summary>
    public int Find(int label)
    {
        while (parent[label] != label)
        {
            parent[label] = parent[parent[label]];
            label = parent[label];
        }
        return label;
    }

    /// <summary>Joins the regions of two representatives and returns the joined one.</summary>
    public int Union(int rootA, int rootB)
    {
        if (rootA == rootB)
            return rootA;
        parent[rootB] = rootA;
        Count--;
        return rootA;
    }
}
