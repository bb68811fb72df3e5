/*
 * Checks reminders on two levels. Three tests boot a shop rig over a recording service and compare
 * what is pending or cancelled there with the id lists that NotificationIdHandler keeps in the
 * preference store; a fourth works on such a stored list alone. The last three drive
 * ScheduledNotifications directly on a temporary file, where a second instance on the same path
 * plays the part of a later run. Time comes from the fake device clock, so a due time is reached
 * by advancing it and not by waiting.
 */
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Services;

namespace Tapclear.Tests.Services;

/// <summary>
/// The local notifications in the booted game over a recording notification service, the stored id lists, and
/// the schedule the game keeps itself (its file, its due times, the poster).
/// </summary>
public sealed class NotificationTests
{
    /// <summary>
    /// Hours, minutes and seconds: the first reminder is expected 23:29:30 after the start, and
    /// reminder k is expected k days after that.
    /// </summary>
    private static readonly TimeSpan s_firstReminder = new(23, 29, 30);

    [Fact]
    public void EveryStartLeavesExactlySevenDailyRemindersCountedFromTheLatest()
    {
        var service = new RecordingNotifications();
        var store = new MemoryPreferenceStore();
        // The first rig is disposed before the second is made, but both use the same service and
        // store. The ids left in the store are what the second boot has to cancel.
        using (ShopRig earlier = GameRig.Shop(notifications: service, store: store))
            earlier.BootToLobby();
        using ShopRig rig = GameRig.Shop(notifications: service, store: store);
        rig.BootToLobby();

        Assert.Equal(7, service.pending.Count);
        // The seven cancelled ids belong to the first boot, which found an empty store. Without
        // the cancelling, 14 reminders would be pending here.
        Assert.Equal(7, service.cancelled.Count);
        // Both sides run in ascending delay, from 23:29:30 for k = 0 to 6 days 23:29:30 for k = 6.
        // Sorting keeps the check independent of the order in which the service holds its entries.
        Assert.Equal(Enumerable.Range(0, 7).Select(k => s_firstReminder + TimeSpan.FromDays(k)), service.pending.Values.Select(p => p.delay).Order());
        LocalNotificationParams first = service.pending.Values.First();
        Assert.Equal(("We miss you!", NotificationIcon.Pobble, "app_icon", 5), (first.title, first.smallIcon, first.largeIcon, first.importance));
        Assert.Equal(first.message, first.ticker);
        Assert.Equal(new Color32(0, 151, 250, 255), first.smallIconColor);
        Assert.Equal(7, NotificationIdHandler.GetScheduledNotificaionsMesssage(NotificationIdHandler.MessageType.PlayCheck).Count);
    }

    [Fact]
    public void TheDailyRemindersReplaceTheEarlierOnesInOneSave()
    {
        var service = new RecordingNotifications();
        var store = new MemoryPreferenceStore();
        using ShopRig rig = GameRig.Shop(notifications: service, store: store);
        rig.BootToLobby();
        // Id 99 is only written to the stored list and never scheduled with the service, so
        // finding it among the cancelled ids shows that the list decides what gets cancelled.
        NotificationIdHandler.AddScheduledNotificaionMessage(NotificationIdHandler.MessageType.PlayCheck, 99);
        // Read after the boot and after adding 99, so that only the saves of the call below are
        // counted.
        int saves = store.FlushCount;
        NotificationManager.SendNotificationPlayCheck();

        // One save records the new ids in place of the cancelled ones: not a save, each waiting for the disk, per reminder.
        Assert.Equal(1, store.FlushCount - saves);
        Assert.Contains(99, service.cancelled);
        // Equal sorted ids mean that 99 and the ids from the boot are gone from the list and that
        // it names exactly the reminders still pending.
        Assert.Equal(service.pending.Keys.Order(), NotificationIdHandler.GetScheduledNotificaionsMesssage(NotificationIdHandler.MessageType.PlayCheck).Order());
        Assert.Equal(7, service.pending.Count);
    }

    /// <summary>
    /// Each missing heart adds 1800 seconds, less the time already spent charging. Two hearts miss
    /// three, so 3 * 1800 - 1200 = 4200; four hearts miss one, so 1800; five miss none and expect
    /// no reminder.
    /// </summary>
    [Theory]
    [InlineData(5, 0, null)]
    [InlineData(2, 1200, 4200)]
    [InlineData(4, 0, 1800)]
    public void PausingSchedulesTheFullHeartsReminderOnlyBelowFiveHearts(int hearts, int secondsSinceCharge, int? dueIn)
    {
        var service = new RecordingNotifications();
        using ShopRig rig = GameRig.Shop(notifications: service);
        rig.BootToLobby();
        // An older reminder is pending: every pause replaces or cancels it.
        NotificationIdHandler.AddScheduledNotificaionMessage(NotificationIdHandler.MessageType.HeartFull, 99);
        // UpdateHeart takes a difference, so the count is first set to the maximum and then
        // lowered to the wanted number. The charge time runs from there, which is why the clock is
        // advanced only afterwards.
        rig.User.dynamic.heart = CommonValue.HeartMax;
        rig.User.UpdateHeart(hearts - CommonValue.HeartMax, false);
        ((FakeDeviceClock)DeviceClock.Source).Advance(secondsSinceCharge);
        // The stored 99 was never pending in the service, so with full hearts its cancelling must
        // leave this count unchanged.
        int before = service.pending.Count;

        EngineLoop.SetPause(true);
        rig.Host.StepFrame();

        Assert.Contains(99, service.cancelled);
        List<int> recorded = NotificationIdHandler.GetScheduledNotificaionsMesssage(NotificationIdHandler.MessageType.HeartFull);
        if (dueIn == null)
        {
            Assert.Empty(recorded);
            Assert.Equal(before, service.pending.Count);
        }
        else
        {
            // Single also fails the test if the pause recorded more than one id.
            LocalNotificationParams p = service.pending[recorded.Single()];
            Assert.Equal(TimeSpan.FromSeconds(dueIn.Value), p.delay);
            Assert.Equal("Lives are full!", p.title);
        }

        // Coming back cancels it.
        EngineLoop.SetPause(false);
        rig.Host.StepFrame();
        Assert.Empty(NotificationIdHandler.GetScheduledNotificaionsMesssage(NotificationIdHandler.MessageType.HeartFull));
        // With full hearts nothing was recorded, and -1 is then the id looked for.
        Assert.DoesNotContain(recorded.FirstOrDefault(-1), service.pending.Keys);
    }

    [Theory]
    [InlineData("12|", new[] { 12 })]
    [InlineData("", new int[0])]
    [InlineData("3||4|x|", new[] { 3, 4 })]
    public void AStoredIdListReadsItsNumbersAndSkipsEmptyParts(string stored, int[] ids)
    {
        PreferenceStore.Current = new MemoryPreferenceStore();
        PreferenceStore.Current.SetString("NotificationHelper.Scheduled.PlayCheck", stored);
        Assert.Equal(ids, NotificationIdHandler.GetScheduledNotificaionsMesssage(NotificationIdHandler.MessageType.PlayCheck));
        // Removing 4 turns "3||4|x|" into "3". In "12|" there is no 4, yet "12" is expected: the
        // list is written back from its parsed numbers, which drops stray separators and
        // unreadable parts.
        NotificationIdHandler.RemoveScheduledNotificaionMessage(NotificationIdHandler.MessageType.PlayCheck, 4);
        Assert.Equal(string.Join("|", ids.Where(i => i != 4)), PreferenceStore.Current.GetString("NotificationHelper.Scheduled.PlayCheck"));
    }

    private sealed class Poster : INotificationPoster
    {
        /// <summary>
        /// Holds "title|message" in the order of posting. The icon is left out, so these tests do
        /// not check it.
        /// </summary>
        public readonly List<string> posted = new();

        public bool Post(string title, string message, string icon)
        {
            posted.Add(title + "|" + message);
            return true;
        }
    }

    [Fact]
    public void TheGamesOwnScheduleKeepsItsFileCancelsByIdInALaterRunAndPostsWhatFallsDue()
    {
        using var host = new HeadlessHost();
        var clock = (FakeDeviceClock)DeviceClock.Source;
        string file = Path.Combine(TestContent.NewTempDir(), ScheduledNotifications.FileName);
        // One poster serves the three schedules below, so its list adds up over the simulated runs
        // and a repeated post would show.
        var poster = new Poster();

        var first = new ScheduledNotifications(poster, file);
        int soon = first.Schedule(new LocalNotificationParams { id = first.NextId(), delay = TimeSpan.FromSeconds(60), title = "soon", message = "a" });
        int later = first.Schedule(new LocalNotificationParams { id = first.NextId(), delay = TimeSpan.FromHours(2), title = "later", message = "b" });
        int cancelled = first.Schedule(new LocalNotificationParams { id = first.NextId(), delay = TimeSpan.FromHours(3), title = "cancelled", message = "c" });
        first.PostDue();
        Assert.Empty(poster.posted);

        // A later run cancels by id what an earlier one scheduled.
        var second = new ScheduledNotifications(poster, file);
        second.Cancel(cancelled);
        Assert.Equal([soon, later], second.pending.Select(e => e.id));

        // 61 seconds passes the 60 of "soon" but is far from the two hours of "later".
        clock.Advance(61);
        second.PostDue();
        Assert.Equal(["soon|a"], poster.posted);

        // One that fell due while the game was closed is not shown at the next start.
        clock.Advance(3 * 3600);
        // The clock now stands 10861 seconds after the scheduling, past the 7200 of "later". The
        // entry is dropped without a post because it was already overdue when this instance read
        // the file.
        var third = new ScheduledNotifications(poster, file);
        third.PostDue();
        Assert.Equal(["soon|a"], poster.posted);
        Assert.Empty(third.pending);
    }

    [Fact]
    public void ChangesMadeWhileTheSavingIsHeldAreWrittenOnceWhenTheOuterHoldEnds()
    {
        using var host = new HeadlessHost();
        string file = Path.Combine(TestContent.NewTempDir(), ScheduledNotifications.FileName);
        var schedule = new ScheduledNotifications(new Poster(), file);
        int kept = schedule.Schedule(new LocalNotificationParams { id = 1, delay = TimeSpan.FromHours(1), title = "kept" });
        // Reads through a new instance, so it shows what is on disk and not what the schedule
        // under test holds in memory.
        int[] Stored() => new ScheduledNotifications(new Poster(), file).pending.Select(e => e.id).ToArray();

        using (schedule.HoldSaving())
        {
            using (schedule.HoldSaving())
            {
                schedule.Cancel(kept);
                schedule.Schedule(new LocalNotificationParams { id = 2, delay = TimeSpan.FromHours(2), title = "new" });
            }
            // The inner hold has ended but the outer one is still open, so the file must still
            // have only the first entry, saved before any hold.
            Assert.Equal([kept], Stored());
            schedule.Schedule(new LocalNotificationParams { id = 3, delay = TimeSpan.FromHours(3), title = "newer" });
        }
        Assert.Equal([2, 3], Stored());

        // A hold in which nothing changed writes nothing.
        File.Delete(file);
        // The file is deleted first so that any write would bring it back. No entry has id 99, so
        // this cancel changes nothing.
        using (schedule.HoldSaving())
            schedule.Cancel(99);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void TheScheduleFileKeepsTheSerializersTextAndABadFileStartsAnEmptySchedule()
    {
        using var host = new HeadlessHost();
        // The due times must lie in the future, because a schedule drops overdue entries when it
        // reads its file.
        long later = Help.GetUnixTimeNowUTC() + 3600;
        // The texts hold quotes, angle brackets, an ampersand, a line break and non-ASCII letters,
        // which the serializer escapes by default, and the ids include the largest int.
        var entries = new List<ScheduledNotifications.Entry>
        {
            new(7, later, "Hearts are full! \u2764", "Come \"back\" <now> & play \u00FC\n\u00E9", ""),
            new(int.MaxValue, later + 1, "", "", "app_icon"),
        };
        // Files written before are read the same, and the text written is the serializer's own.
        string text = System.Text.Json.JsonSerializer.Serialize(entries);
        Assert.Equal(text, System.Text.Encoding.UTF8.GetString(ScheduledNotificationsFile.Write(entries)));
        Assert.Equal(entries, ScheduledNotificationsFile.Read(System.Text.Encoding.UTF8.GetBytes(text)));
        Assert.Equal("[]"u8.ToArray(), ScheduledNotificationsFile.Write([]));
        Assert.Empty(ScheduledNotificationsFile.Read("null"u8));

        string file = Path.Combine(TestContent.NewTempDir(), ScheduledNotifications.FileName);
        // Names in any order, unknown ones skipped, a missing or null text empty, a byte-order mark allowed.
        File.WriteAllText(file, "[{\"extra\":{\"a\":[1,{}]},\"message\":\"m\",\"due\":" + later + ",\"id\":3,\"title\":null}]",
            new System.Text.UTF8Encoding(true));
        Assert.Equal([new ScheduledNotifications.Entry(3, later, "", "m", "")], new ScheduledNotifications(new Poster(), file).pending);

        // The cases cover a wrong root or element type, a string or fraction as id, a due time too
        // large for a long, a number as title, an unclosed array, a second value after the first,
        // a name without a value, and plain text.
        foreach (string bad in new[] { "{}", "[1]", "[{\"id\":\"5\"}]", "[{\"id\":1.5}]", "[{\"due\":99999999999999999999}]",
                     "[{\"title\":3}]", "[{\"id\":1}", "[] []", "[{\"id\"}]", "not json" })
        {
            File.WriteAllText(file, bad);
            var schedule = new ScheduledNotifications(new Poster(), file);
            Assert.Empty(schedule.pending);
            // and it is written afresh from there
            int id = schedule.Schedule(new LocalNotificationParams { id = 11, delay = TimeSpan.FromHours(1), title = "t", message = bad });
            // The broken text doubles as the message, so its quotes and brackets must also survive
            // being written and read back.
            Assert.Equal([(id, bad)], new ScheduledNotifications(new Poster(), file).pending.Select(e => (e.id, e.message)));
        }
    }
}
