using Desktop.Host;
using Engine;

namespace Desktop.Tests.Host;

/// <summary>The host's advertisements come in the middle of play: showing one allocates nothing.</summary>
[Collection(Engine.Tests.AllocationCount.Name)]
public class HostAllocationTests
{
    [Fact]
    public void HouseAdvertisements_ShownCountedDownAndClosed_AllocateNothingOnceTheHostHasStarted()
    {
        var engine = new GameEngine { RethrowComponentExceptions = true };
        GameBootstrap.Install(engine);
        var host = HostedGameSetup.Install(engine, policy: 1, language: HostLanguage.Chinese);
        engine.Settings.SetInt(SimulatedHostActivity.InterstitialMinSecondsKey, 0);
        var texts = HostTexts.For(host.LanguageCode);
        string shown = "";
        // Each promoted game once, its countdown's texts as the window draws them.
        void Round()
        {
            for (int i = 0; i < HousePromotion.Catalogue.Count; i++)
            {
                GameServices.Android.CallStatic(HostActivityContract.DefaultClassPath, HostActivityContract.ShowInsert);
                while (!host.Overlay!.CanClose)
                {
                    shown = texts.CloseIn(host.Overlay.CountdownShown);
                    host.Advance(0.25f);
                }
                Assert.True(host.Close());
            }
        }
        Round();   // the runtime's first calls
        // The log's own list grows in doublings; that is the log's, not the host's.
        engine.Log.Lines.EnsureCapacity(engine.Log.Lines.Count + 64);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(texts.CloseIn(1), shown);
        Assert.Equal(2 * HousePromotion.Catalogue.Count, host.InterstitialsShown);
    }
}
