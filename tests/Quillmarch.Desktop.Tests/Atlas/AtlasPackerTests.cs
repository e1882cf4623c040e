/*
 * Packs lists of named rectangles with AtlasPacker and checks where they land: inside their page,
 * apart by the padding, independent of input order, on shared pages by group, and with items that
 * cannot be packed reported separately. The first two tests draw their items from a seeded
 * generator, so a failing case repeats exactly. The other two use sizes chosen around the usable
 * page, which is the page less the padding on both sides.
 */
using Quillmarch.Desktop.Atlas;

namespace Quillmarch.Desktop.Tests.Atlas;

public sealed class AtlasPackerTests
{
    private const int Page = 512;
    private const int Padding = 2;

    /// <summary>A mixed bag of icons, tiles, banners and odd sizes, some of them equal.</summary>
    private static List<PackItem> Items(int count, int seed)
    {
        var random = new Quillmarch.Engine.Timing.Rng(seed);
        var items = new List<PackItem>();
        for (int i = 0; i < count; i++)
            items.Add(new PackItem($"art/{i:000}", random.Range(1, 200), random.Range(1, 120)));
        // The two equal squares leave a tie for any ordering by size, so the order test also
        // covers ties. They make the list count + 2 long.
        items.Add(new PackItem("art/same-a", 64, 64));
        items.Add(new PackItem("art/same-b", 64, 64));
        return items;
    }

    [Theory]
    [InlineData(10, 1)]
    [InlineData(60, 2)]
    [InlineData(200, 3)]   // spills onto several pages
    public void Packed_items_stay_on_their_page_and_keep_the_padding_to_everything(int count, int seed)
    {
        var items = Items(count, seed);

        var result = AtlasPacker.Pack(items, Page, Padding);

        // The largest random size is far below the usable 508 px, so nothing may be reported as
        // too large.
        Assert.Empty(result.TooLarge);
        Assert.Equal(items.Count, result.Placed.Count);
        foreach (var r in result.Placed)
        {
            var page = result.Pages[r.Page];
            Assert.True(r.X >= Padding && r.Y >= Padding, $"{r} touches the page's top or left edge");
            // A page may come out smaller than the limit, so the item is held to the page's own
            // width and that width to the limit.
            Assert.True(r.X + r.Width + Padding <= page.Width && page.Width <= Page, $"{r} passes the right edge of {page}");
            Assert.True(r.Y + r.Height + Padding <= page.Height && page.Height <= Page, $"{r} passes the bottom edge of {page}");
        }
        for (int i = 0; i < result.Placed.Count; i++)
            for (int j = i + 1; j < result.Placed.Count; j++)
            {
                var a = result.Placed[i];
                var b = result.Placed[j];
                // A gap on one axis is enough. An item at X 2 with width 64 ends at 66, so with
                // padding 2 its right-hand neighbour may start at X 68, whatever their Y.
                bool apart = a.Page != b.Page
                    || a.X + a.Width + Padding <= b.X || b.X + b.Width + Padding <= a.X
                    || a.Y + a.Height + Padding <= b.Y || b.Y + b.Height + Padding <= a.Y;
                Assert.True(apart, $"{a} and {b} are closer than {Padding} px");
            }
        // Without this the 200-item case could fit one page and leave the spill onto further pages
        // untested.
        if (count == 200) Assert.True(result.Pages.Count > 1);
    }

    [Fact]
    public void The_same_items_pack_the_same_way_whatever_order_they_come_in()
    {
        var items = Items(80, 4);
        // Reversing also swaps the two equal squares, which would expose a packer that settles
        // ties by arrival.
        var shuffled = items.AsEnumerable().Reverse().ToList();
        (shuffled[3], shuffled[40]) = (shuffled[40], shuffled[3]);

        var first = AtlasPacker.Pack(items, Page, Padding);
        var second = AtlasPacker.Pack(shuffled, Page, Padding);

        // Sorting by name leaves the order of Placed free, while Pages must match one by one
        // because each rectangle refers to its page by index.
        Assert.Equal(first.Placed.OrderBy(r => r.Name, StringComparer.Ordinal), second.Placed.OrderBy(r => r.Name, StringComparer.Ordinal));
        Assert.Equal(first.Pages, second.Pages);
    }

    // Pages of 100 px (96 usable): items as (name, width, height, group), and the page each must land on.
    public static TheoryData<string, PackItem[], int[]> Groups => new()
    {
        {
            "a group shares the page before when all of it fits there",
            [new("arena", 96, 40, 0), new("hud-a", 40, 40, 1), new("hud-b", 40, 40, 1)],
            [0, 0, 0]
        },
        {
            "a group that does not all fit starts a page, and art of no group fills the gaps",
            [new("arena", 96, 60, 0), new("hud-a", 40, 40, 1), new("hud-b", 40, 40, 1), new("poster", 30, 30)],
            [0, 1, 1, 0]
        },
        {
            "a group larger than a page fills its pages in turn: its small pieces stay together on the last",
            [new("panel-a", 96, 60, 0), new("panel-b", 96, 60, 0), new("icon-a", 20, 20, 0), new("icon-b", 20, 20, 0)],
            [0, 1, 1, 1]
        },
        {
            "groups claim pages in their order, whatever order the items came in",
            [new("hud", 96, 60, 1), new("arena", 96, 60, 0), new("poster", 96, 60)],
            [1, 0, 2]
        },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void Art_drawn_together_shares_a_page_wherever_it_can(string layout, PackItem[] items, int[] pages)
    {
        // Under a 40 px arena the next row starts at 44 and ends at 84, so both huds fit. Under a
        // 60 px one it starts at 64 and would end at 104, past the page, so the group moves on,
        // while the 30 px poster ends at 94 and fills the gap.
        var result = AtlasPacker.Pack(items, 100, Padding);

        var placed = items.Select(i => result.Placed.Single(r => r.Name == i.Name).Page).ToArray();
        Assert.True(pages.SequenceEqual(placed), $"{layout}: pages {string.Join(",", placed)}");
    }

    [Fact]
    public void Items_larger_than_a_page_are_reported_and_the_rest_still_packs()
    {
        // The usable side is 512 - 2 * 2 = 508: "tall" is one pixel over at 509, "fits" matches it
        // exactly, and the zero-width item is expected among the refused.
        var items = new List<PackItem> { new("huge", Page, 10), new("tall", 10, Page - 2 * Padding + 1), new("fits", Page - 2 * Padding, 8), new("empty", 0, 5) };

        var result = AtlasPacker.Pack(items, Page, Padding);

        Assert.Equal(["empty", "huge", "tall"], result.TooLarge.Select(i => i.Name).Order(StringComparer.Ordinal));
        Assert.Equal(new PackedRect("fits", 0, Padding, Padding, Page - 2 * Padding, 8), Assert.Single(result.Placed));
    }
}
