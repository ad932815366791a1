namespace Spellstroke.Game.Data.Properties;

public sealed partial class PropertiesData
{
    /// <summary>Sets (or replaces) one layer's contribution to a key, then recomputes the key.</summary>
    public void SetLayerValue(int layer, string key, double val)
    {
        if (!LayerValues.TryGetValue(key, out var map))
        {
            map = NewLayerMap();
            LayerValues.Add(key, map);
        }
        map[layer] = val;
        UpdateProperty(key);
    }

    /// <summary>
    /// Takes a layer off every key that holds it: first an immediate correction (value minus the layer,
    /// published and chained), then a full recomputation of each touched key. Allocates nothing.
    /// </summary>
    public void RemoveLayer(int layer)
    {
        int start = tempCount;
        try
        {
            for (int i = 0; i < LayerValues.Count; i++)
            {
                var (key, map) = LayerValues.GetAt(i);
                if (!map.TryGetValue(layer, out double w)) continue;
                ChainSet(key, Get(key) - w);
                map.Remove(layer);
                PushScratchOnce(start, key);
            }
            for (int i = start; i < tempCount; i++) UpdateProperty(tempArr[i]);
        }
        finally
        {
            Array.Clear(tempArr, start, tempCount - start);
            tempCount = start;
        }
    }

    private void PushScratchOnce(int start, string key)
    {
        for (int i = start; i < tempCount; i++)
            if (tempArr[i] == key) return;
        PushScratch(key);
    }

    // Scratch entries above tempCount belong to the innermost walk; it takes them off again when it ends.
    private void PushScratch(string key)
    {
        if (tempCount == tempArr.Length) Array.Resize(ref tempArr, tempArr.Length * 2);
        tempArr[tempCount++] = key;
    }

    /// <summary>Whether any key holds the layer.</summary>
    public bool HasLayer(int layer)
    {
        for (int i = 0; i < LayerValues.Count; i++)
            if (LayerValues.GetAt(i).Value.ContainsKey(layer)) return true;
        return false;
    }

    /// <summary>The keys that hold the layer, in order.</summary>
    public List<string> GetLayerPropNames(int layer)
    {
        var names = new List<string>();
        for (int i = 0; i < LayerValues.Count; i++)
        {
            var (key, map) = LayerValues.GetAt(i);
            if (map.ContainsKey(layer)) names.Add(key);
        }
        return names;
    }
}
