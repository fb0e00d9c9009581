using Silkfall.Game.Level;

namespace Silkfall.Bench.Runs;

/// <summary>Which biome a depth falls in, so frame costs can be told apart by biome.</summary>
internal sealed class BiomeMap
{
    private readonly List<(int Size, byte Index)> bands = [];
    private readonly List<(int Size, byte Index)> repeating = [];
    private int bandsHeight;
    private int repeatingHeight;

    /// <summary>Biome names, indexed by the bytes the frames carry; shared by every seed.</summary>
    public List<string> Names { get; } = [];

    public bool IsEmpty => bands.Count == 0;

    /// <summary>Reads the generator's bands (top down); an empty map when there is no generator.</summary>
    public void Read(LevelGenerator? generator)
    {
        bands.Clear();
        repeating.Clear();
        bandsHeight = 0;
        repeatingHeight = 0;
        if (generator == null)
        {
            return;
        }

        foreach (var biome in generator.Biomes)
        {
            var name = biome.GameObject.Name;
            var index = Names.IndexOf(name);
            if (index < 0)
            {
                Names.Add(name);
                index = Names.Count - 1;
            }

            var size = Math.Max(1, biome.ySize);
            bands.Add((size, (byte)index));
            bandsHeight += size;
            if (biome.isRepeating)
            {
                repeating.Add((size, (byte)index));
                repeatingHeight += size;
            }
        }
    }

    /// <summary>The biome at world height <paramref name="y"/> (the run starts at 0 and goes down).</summary>
    public byte At(float y)
    {
        if (bands.Count == 0)
        {
            return FrameSamples.NoBiome;
        }

        var depth = Math.Max(0f, -y);
        if (depth < bandsHeight || repeating.Count == 0)
        {
            return Walk(bands, depth);
        }

        return Walk(repeating, (depth - bandsHeight) % repeatingHeight);
    }

    private static byte Walk(List<(int Size, byte Index)> list, float depth)
    {
        var top = 0f;
        foreach (var (size, index) in list)
        {
            top += size;
            if (depth < top)
            {
                return index;
            }
        }

        return list[^1].Index;
    }
}
