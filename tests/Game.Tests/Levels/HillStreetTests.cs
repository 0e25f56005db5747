using System.Numerics;
using Kerbside.Engine.Render;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes;
using Kerbside.Game.Tests.LevelPlay;

namespace Kerbside.Game.Tests.Levels;

/// <summary>A street on the hills is drawn in short pieces, so what is out of sight is left out, that meet without a crack.</summary>
public class HillStreetTests
{
    [Fact]
    public void HillStreetsComeInShortPiecesThatMeetEdgeToEdge()
    {
        const int across = 5;
        var library = LevelLibrary.FromAssets();
        int snowy = 0;
        for (int scene = GameScenes.FirstLevelScene; scene <= GameScenes.LastLevelScene; scene++)
        {
            var level = library.Load(scene);
            if (level.Terrain == null) continue;
            snowy++;
            var (host, _) = ShippedLevel.Open(scene, 0f);
            var renderers = new List<MeshRenderer>();
            host.Runtime.Find("Town")!.GetComponentsInChildren(renderers, includeInactive: true);
            var pieces = renderers.Where(r => r.GameObject.Name == "Road" && r.Mesh == MeshKind.Custom).Select(r => r.CustomMesh!.Positions).ToList();
            Assert.True(pieces.Count > level.Roads.Length, $"scene {scene}: {pieces.Count} pieces for {level.Roads.Length} streets");
            // Each street's pieces come one after the other, each starting on the corners the last one ended on.
            int starts = 0;
            for (int i = 0; i < pieces.Count; i++)
            {
                var p = pieces[i];
                var min = p.Aggregate(Vector3.Min);
                var max = p.Aggregate(Vector3.Max);
                Assert.True(Vector2.Distance(new(min.X, min.Z), new(max.X, max.Z)) < 60f, $"scene {scene}: piece {i} spans {min} to {max}");
                bool continues = i > 0 && pieces[i - 1].AsSpan(pieces[i - 1].Length - across).SequenceEqual(p.AsSpan(0, across));
                if (!continues) starts++;
            }
            Assert.Equal(level.Roads.Length, starts);
        }
        Assert.True(snowy > 0, "no shipped level lies on hills");
    }
}
