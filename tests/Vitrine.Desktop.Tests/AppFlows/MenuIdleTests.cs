/*
 * Measures the managed bytes allocated over 60 idle frames, first on the title and then on the
 * exhibit cards, and expects zero for both in either language.
 */
using Vitrine.App;

namespace Vitrine.Desktop.Tests;

/// <summary>The shipped menu, left alone, does its frames without allocating.</summary>
public class MenuIdleTests
{
    [Theory]
    [InlineData("en")]
    [InlineData("pt")]
    public void The_title_and_the_exhibit_cards_allocate_nothing_a_frame_when_idle(string language)
    {
        using var app = new ShippedApp();
        var world = app.Start();
        for (int f = 0; f < 5; f++) world.Step(ShippedApp.Frame);
        Languages.Of(world).Choose(language);
        // Lets the work caused by the language change finish before counting; the fade below gets
        // the same 60 frames.
        for (int f = 0; f < 60; f++) world.Step(ShippedApp.Frame);
        long title = Allocated(world);
        world.Objects.FindByPath("Canvas/Exhibits Area")!.GetComponent<CanvasGroupFader>()!.DoFadeIn(false);
        for (int f = 0; f < 60; f++) world.Step(ShippedApp.Frame);
        long cards = Allocated(world);

        Assert.Equal((0L, 0L), (title, cards));
    }

    /// <summary>
    /// Counts the calling thread only, so allocations on other threads do not show.
    /// </summary>
    private static long Allocated(Vitrine.Engine.World world)
    {
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 60; f++) world.Step(ShippedApp.Frame);
        return GC.GetAllocatedBytesForCurrentThread() - start;
    }
}
