/*
 * Checks how a TilemapCollider turns filled cells into rectangles and keeps them in line with its
 * tilemap. The tests look at the merging from two sides, through point queries against the physics
 * world and by calling MergeCells directly. They then edit, move and scale a tilemap and step
 * physics to see the collider follow.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Physics;
using Quillmarch.Engine.Tilemaps;

namespace Quillmarch.Engine.Tests.Physics;

public sealed class TilemapColliderTests
{
    // Rows from the top, '#' a filled cell: a floor with a pit, a step and a floating platform.
    private static readonly string[] Arena =
    [
        "......####......",
        "................",
        "...........##...",
        "###..#######....",
        "###..##########.",
    ];

    /// <summary>
    /// The drawing starts at the top while y grows upwards, so the row number is flipped: the first
    /// of five rows becomes y = 4 and the last y = 0.
    /// </summary>
    private static IEnumerable<(int X, int Y)> Cells(string[] rows) =>
        rows.SelectMany((row, r) => row.Select((ch, x) => (ch, x, y: rows.Length - 1 - r)))
            .Where(c => c.ch == '#').Select(c => (c.x, c.y));

    [Fact]
    public void Filled_cells_merge_into_few_rectangles_that_cover_exactly_the_filled_cells()
    {
        var runtime = new Runtime();
        var go = PhysicsKit.Tiles(runtime, "ground", Cells(Arena));
        var collider = go.GetComponent<TilemapCollider>()!;
        runtime.StepPhysics();
        var filled = Cells(Arena).ToHashSet();

        // The three cells left of the pit merge over two rows into one rectangle. The other four
        // runs differ in extent from their neighbours and stay apart.
        Assert.Equal(5, collider.FixtureCount);
        // The loops go one cell beyond the 16 by 5 arena on each side, so a rectangle that spills
        // over is caught too.
        for (int x = -1; x <= 16; x++)
        {
            for (int y = -1; y <= 5; y++)
            {
                var found = runtime.Physics.OverlapPoint(new Vector2(x + 0.5f, y + 0.5f), LayerMask.All);
                Assert.True(filled.Contains((x, y)) == (found == collider), $"cell ({x}, {y})");
            }
        }
    }

    [Fact]
    public void Every_row_run_belongs_to_one_rectangle_so_walkable_tops_have_no_seams()
    {
        var map = new Runtime().CreateObject("map").AddComponent<Tilemap>();
        var cells = Cells(Arena).ToList();
        map.SetBounds(0, 0, 16, 5);
        foreach (var (x, y) in cells) map.SetTile(x, y, PhysicsKit.Block);
        var rects = new List<TileRect>();

        TilemapCollider.MergeCells(map, rects);

        // Equal area, together with the check below that each cell is covered, rules out both
        // overlaps and spill into empty cells.
        Assert.Equal(cells.Count, rects.Sum(r => r.Width * r.Height));
        foreach (var (x, y) in cells)
        {
            // Widens from the cell to both ends of its row run. One rectangle must then span
            // exactly that run, since a joint inside it would be a seam underfoot.
            int runStart = x, runEnd = x;
            while (map.HasTile(runStart - 1, y)) runStart--;
            while (map.HasTile(runEnd + 1, y)) runEnd++;
            Assert.Contains(rects, r => r.X == runStart && r.Width == runEnd - runStart + 1 && y >= r.Y && y < r.Y + r.Height);
        }
    }

    [Fact]
    public void Editing_the_tilemap_rebuilds_the_collider_at_the_next_step()
    {
        var runtime = new Runtime();
        var go = PhysicsKit.Floor(runtime, -5, 5);
        var box = PhysicsKit.Box(runtime, "box", new Vector2(0.5f, 2), new Vector2(0.8f, 0.8f));
        runtime.Steps(60);
        Assert.Equal(0.4f, box.Transform.Position.Y, 0.02f);

        // A null tile empties the cell under the box, which is 0.8 wide and fits the one-unit
        // hole. The floor is left as two runs, hence two fixtures.
        go.GetComponent<Tilemap>()!.SetTile(0, -1, null);
        runtime.Steps(60);

        Assert.True(box.Transform.Position.Y < -3);
        Assert.Equal(2, go.GetComponent<TilemapCollider>()!.FixtureCount);
    }

    [Fact]
    public void A_scaled_and_moved_tilemap_object_scales_and_moves_its_cells()
    {
        var runtime = new Runtime();
        var go = PhysicsKit.Tiles(runtime, "ground", [(0, 0)]);
        // Moved and scaled after the collider was added, so the step has to pick up the change:
        // the unit cell becomes 2 by 2 with its corner at (10, 0).
        go.Transform.Position = new Vector2(10, 0);
        go.Transform.LocalScale = new Vector2(2, 2);
        runtime.StepPhysics();

        var bounds = go.GetComponent<TilemapCollider>()!.Bounds;

        Assert.Equal(new Vector2(10, 0), bounds.Min, new Vector2Comparer(0.02f));
        Assert.Equal(new Vector2(12, 2), bounds.Max, new Vector2Comparer(0.02f));
    }
}
