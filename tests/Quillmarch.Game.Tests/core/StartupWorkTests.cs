/*
 * Checks the progress value of start-up work: reports can only raise the share within 0 to 1, and
 * only Complete marks it done.
 */
namespace Quillmarch.Game.Tests.core;

public sealed class StartupWorkTests
{
    public static TheoryData<string, float[], float> Reports => new()
    {
        // what is reported, in order; the share it leaves
        { "forward", [0.2f, 0.6f], 0.6f },
        { "a late smaller share", [0.6f, 0.2f], 0.6f },
        { "past the end", [0.4f, 1.5f], 1f },
        { "below nothing", [-0.5f], 0f },
        { "not a number after a share", [0.4f, float.NaN], 0.4f },
        { "infinity", [float.PositiveInfinity], 0f },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void The_share_stays_between_nothing_and_all_and_never_goes_back(string reports, float[] shares, float left)
    {
        var work = new StartupWork();

        foreach (float share in shares) work.Report(share);

        // NaN equals nothing, so a NaN that got into Fraction would fail this comparison.
        Assert.True(left == work.Fraction, $"{reports}: {work.Fraction}");
        // Reaching 1 by a report, as in "past the end", is still not done.
        Assert.False(work.IsDone);
    }

    [Fact]
    public void Reports_from_many_threads_in_any_order_end_at_the_largest()
    {
        var work = new StartupWork();

        // The last index gives 1999 / 1999f, exactly 1, whichever thread reports it and whenever.
        Parallel.For(0, 2000, i => work.Report(i / 1999f));

        Assert.Equal(1f, work.Fraction);
    }

    [Fact]
    public void Completing_is_all_done()
    {
        var work = new StartupWork();
        work.Report(0.3f);

        work.Complete();

        Assert.Equal((1f, true), (work.Fraction, work.IsDone));
        Assert.True(StartupWork.None.IsDone);
    }
}
