/*
 * Builds a headless game that starts at a chosen UTC time. The clock is handed over through a
 * static default, replaced only while the host is built and set up, then returned to the system
 * clock even if an assertion throws.
 */
using Vellowmere.Game;
using Vellowmere.Game.Progression;
using Vellowmere.Tests.Rewards;

namespace Vellowmere.Tests.Support;

/// <summary>Games started on a hand-moved UTC clock.</summary>
public static class Clocked
{
    public static ZonedTime At(int hour, int minute = 0, int second = 0) =>
        new(new DateTimeOffset(2027, 5, 14, hour, minute, second, TimeSpan.Zero), TimeZoneInfo.Utc);

    public static HeadlessHost Start(ZonedTime clock, string? dataDir = null, int feeds = 0, int decorLevel = 5)
    {
        // Set before the host exists, so that code reading the default during start-up sees this
        // clock.
        ManagerGlobal.DefaultTime = clock;
        try
        {
            var host = new HeadlessHost(7, dataDir: dataDir);
            Assert.True(host.WaitForIdle(10f));
            host.Board.StopHint();
            if (feeds > 0) BoardFixture.SetFeeds(host.Game.Bestiary, feeds);
            host.Game.Global.dl = decorLevel;
            return host;
        }
        finally
        {
            ManagerGlobal.DefaultTime = TimeProvider.System;
        }
    }
}
