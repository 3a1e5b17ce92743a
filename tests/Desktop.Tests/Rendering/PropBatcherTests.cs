using System.Numerics;
using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop.Tests.Rendering;

[Collection(RaylibWindow.Name)]
public class PropBatcherTests
{
    /// <summary>A rock coming to rest among a cell's trees joins the cell's late batch, made alone:
    /// the trees' batch is not made again. The rock rolling on takes only the late batch away; a
    /// tree knocked makes the whole cell again, the late joiners taken in.</summary>
    [DisplayFact]
    public void RockComingToRest_JoinsTheLateBatch_TheCellsOwnBatchIsNotMadeAgain()
    {
        using var window = HiddenWindow.Open();
        using var meshes = new MeshLibrary(p => p, _ => { });
        using var batcher = new PropBatcher();
        var trees = Enumerable.Range(0, 3).Select(_ => new MeshRenderer()).ToArray();
        var rock = new MeshRenderer();
        var box = meshes.Get(rock)!;
        var treeAt = new[] { 1f, 4f, 7f };
        void Frames(int n, float? rockX)
        {
            for (int f = 0; f < n; f++)
            {
                batcher.BeginFrame();
                for (int i = 0; i < trees.Length; i++) batcher.Offer(trees[i], box, Matrix4x4.CreateTranslation(treeAt[i], 0, 10), 2f);
                if (rockX is float x) batcher.Offer(rock, box, Matrix4x4.CreateTranslation(x, 0, 20), 2f);
                batcher.EndOffers();
            }
        }
        int Triangles() => batcher.Batches.Sum(b => b.Mesh.TriangleCount);
        // The cell's block holds its members in far forms (a box has none: as it is), not its late joiners.
        int BlockFar() => batcher.Blocks.Single().Far.Sum(b => b.Mesh.TriangleCount);

        Frames(PropBatcher.StillFramesToJoin, null);
        Assert.Equal((1, 3 * box.Triangles), (batcher.BatchesMade, Triangles()));
        Assert.Equal(3 * box.Triangles, BlockFar());

        Frames(PropBatcher.StillFramesToJoin, 20f);
        Assert.Equal((2, 2, 4 * box.Triangles), (batcher.BatchesMade, batcher.Batches.Count, Triangles()));
        Assert.Equal((3 * box.Triangles, 1), (BlockFar(), batcher.Blocks.Single().Late.Count));

        Frames(1, 21f);
        Assert.Equal((2, 1, 3 * box.Triangles), (batcher.BatchesMade, batcher.Batches.Count, Triangles()));

        Frames(PropBatcher.StillFramesToJoin, 21f);
        Assert.Equal((3, 2), (batcher.BatchesMade, batcher.Batches.Count));
        treeAt[0] = 2f;
        Frames(1, 21f);
        // The whole cell: the two trees left and the rock, in one batch.
        Assert.Equal((4, 1, 3 * box.Triangles), (batcher.BatchesMade, batcher.Batches.Count, Triangles()));
        Assert.Equal(3 * box.Triangles, BlockFar());
    }

    /// <summary>The props of a level after another stand where the last level's did: they make their
    /// cells' own batches with their blocks' far forms, as the first level's did, not late batches.
    /// Cleared as a level is left, the batcher holds no mesh.</summary>
    [DisplayFact]
    public void ALevelsPropsAfterAnothers_MakeTheirCellsOwnBatches_AndClearHoldsNone()
    {
        using var window = HiddenWindow.Open();
        using var meshes = new MeshLibrary(p => p, _ => { });
        using var batcher = new PropBatcher();
        var box = meshes.Get(new MeshRenderer())!;
        void Level(int frames)
        {
            var props = Enumerable.Range(0, 3).Select(_ => new MeshRenderer()).ToArray();
            for (int f = 0; f < frames; f++)
            {
                batcher.BeginFrame();
                for (int i = 0; i < props.Length; i++) batcher.Offer(props[i], box, Matrix4x4.CreateTranslation(1 + 3 * i, 0, 10), 2f);
                batcher.EndOffers();
            }
        }
        Level(PropBatcher.StillFramesToJoin);
        Level(PropBatcher.StillFramesToJoin);
        var block = batcher.Blocks.Single();
        Assert.Equal((0, 3 * box.Triangles), (block.Late.Count, block.Far.Sum(b => b.Mesh.TriangleCount)));
        Assert.Equal(3 * box.Triangles, batcher.Batches.Sum(b => b.Mesh.TriangleCount));

        batcher.Clear();
        Assert.Equal((0, 0), (batcher.Batches.Count, batcher.Blocks.Count));
        Level(PropBatcher.StillFramesToJoin);
        Assert.Equal((1, 3 * box.Triangles), (batcher.Batches.Count, batcher.Batches.Sum(b => b.Mesh.TriangleCount)));
    }

    /// <summary>A cloud over a cell is batched apart from the cell's bushes, near and far: with
    /// them it would stretch their box into the sky, and be drawn wherever the bushes are seen.</summary>
    [DisplayFact]
    public void ACloudOverACell_IsBatchedApart_SoTheGroundsBoxStaysOnTheGround()
    {
        using var window = HiddenWindow.Open();
        using var meshes = new MeshLibrary(p => p, _ => { });
        using var batcher = new PropBatcher();
        var bushes = Enumerable.Range(0, 2).Select(_ => new MeshRenderer()).ToArray();
        var cloud = new MeshRenderer();
        var box = meshes.Get(cloud)!;
        for (int f = 0; f < PropBatcher.StillFramesToJoin; f++)
        {
            batcher.BeginFrame();
            for (int i = 0; i < bushes.Length; i++) batcher.Offer(bushes[i], box, Matrix4x4.CreateTranslation(4 + 6 * i, 0.5f, 10), 2f);
            batcher.Offer(cloud, box, Matrix4x4.CreateScale(40, 10, 20) * Matrix4x4.CreateTranslation(16, 120, 16), 25f);
            batcher.EndOffers();
        }
        foreach (var batches in new[] { batcher.Batches, batcher.Blocks.Single().Far })
        {
            Assert.Equal(2, batches.Count);
            Assert.Single(batches, b => b.Max.Y < 2f && b.Mesh.TriangleCount == 2 * box.Triangles);
            Assert.Single(batches, b => b.Min.Y > 100f && b.Mesh.TriangleCount == box.Triangles);
        }
    }

    /// <summary>A cell holding more props of a kind than <see cref="PropBatcher.SplitTriangles"/>
    /// is batched by its 16 m quarters, each batch inside its quarter; its block's far batch is still
    /// one, and a cell under the figure one batch.</summary>
    [DisplayFact]
    public void AFullCell_IsBatchedByItsQuarters_ASparseOneWhole()
    {
        using var window = HiddenWindow.Open();
        using var meshes = new MeshLibrary(p => p, _ => { });
        using var batcher = new PropBatcher();
        var box = meshes.Get(new MeshRenderer())!;
        int full = PropBatcher.SplitTriangles / box.Triangles + 1;
        // A full cell at x 0-32 and a cell of three props at x 32-64.
        var places = Enumerable.Range(0, full).Select(i => new Vector3(1 + i * 30f / full, 0, 1 + (i * 7 % full) * 30f / full))
            .Concat(Enumerable.Range(0, 3).Select(i => new Vector3(40 + 5 * i, 0, 10))).ToArray();
        var props = places.Select(_ => new MeshRenderer()).ToArray();
        for (int f = 0; f < PropBatcher.StillFramesToJoin; f++)
        {
            batcher.BeginFrame();
            for (int i = 0; i < props.Length; i++) batcher.Offer(props[i], box, Matrix4x4.CreateTranslation(places[i]), 0.9f);
            batcher.EndOffers();
        }
        var fullCell = batcher.Batches.Where(b => b.Max.X < 32).ToList();
        Assert.Equal(4, fullCell.Count);
        Assert.Equal(full * box.Triangles, fullCell.Sum(b => b.Mesh.TriangleCount));
        Assert.All(fullCell, b => Assert.True(b.Max.X - b.Min.X < 17 && b.Max.Z - b.Min.Z < 17, $"a batch from {b.Min} to {b.Max}"));
        Assert.Single(batcher.Batches, b => b.Min.X > 32);
        Assert.Single(batcher.Blocks.Single().Far);
    }
}
