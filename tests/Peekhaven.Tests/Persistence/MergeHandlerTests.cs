/*
 * Checks how two copies of a save are reconciled, either by merging them or by picking the later
 * one. The merge tests go through the Merge helper, which calls MergeHandler and insists on a
 * merged result. Fixed examples pin the rule for each kind of field, and a seeded random test then
 * checks the same rules over many pairs built by RandomRecord. The date stamp test covers the
 * other resolver, which returns a choice of side and no merged record.
 */
using Peekhaven.Persistence;
using Peekhaven.PowerUps;
using Tarnwick.Orvana.CloudSave;

namespace Peekhaven.Tests.Persistence;

public class MergeHandlerTests
{
    /// <summary>
    /// Checks the verdict first, since the merged record is only expected when the resolver answers
    /// Merge. The tests can then use the result without a null check.
    /// </summary>
    private static SaveData Merge(SaveData local, SaveData remote)
    {
        var result = new MergeHandler().ResolveConflict(local, remote);
        Assert.Equal(ConflictResolution.Merge, result.VersionToKeep);
        return result.MergedData!;
    }

    /// <summary>
    /// The two sides differ in nearly every field, and the larger value is sometimes local and
    /// sometimes remote. A rule that took one whole side would therefore fail.
    /// </summary>
    [Fact]
    public void Scalars_follow_the_merge_table()
    {
        // Taken before the merge so the merged timestamp can be bounded by two clock readings. It
        // has to be the time of the merge, not the 5 or 6 of the inputs.
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var local = new SaveData
        {
            saveVersion = 0, timestamp = 5, gold = 50, dailyCollectibleCounter = 3, lastPlayedLevel = 1, piecePosition = 2,
            languageOverrideCode = "de", allowNotifications = false, played = 10, highestUnlockedLevel = 4, dailySeed = 9,
        };
        var remote = new SaveData
        {
            saveVersion = 1, timestamp = 6, gold = 80, dailyCollectibleCounter = 1, lastPlayedLevel = 7, piecePosition = 0,
            languageOverrideCode = "fr", allowNotifications = true, played = 99, highestUnlockedLevel = 2, dailySeed = 11,
            zenTutorialCompleted = true, dailyRewardDay = 3, powerUpCurrency = 8, photoTutorialPieces = 2,
        };

        var merged = Merge(local, remote);

        // Gold takes the larger side: 50 and 80 give 80.
        Assert.Equal(80, merged.gold);
        // This counter takes the smaller side: 3 and 1 give 1.
        Assert.Equal(1, merged.dailyCollectibleCounter);
        // A tutorial flag is set when either side has it, and stays unset when neither does.
        Assert.True(merged.zenTutorialCompleted);
        Assert.False(merged.tutorialCompleted);
        // These four follow the local side even where remote is larger or set: level 1 beats 7,
        // and notifications stay off.
        Assert.Equal((1, 2, "de", false), (merged.lastPlayedLevel, merged.piecePosition, merged.languageOverrideCode, merged.allowNotifications));
        // Each of these takes the larger side on its own: played 99 comes from remote, while
        // highestUnlockedLevel 4 comes from local.
        Assert.Equal((99L, 4, 11L, 3, 8, 2), (merged.played, merged.highestUnlockedLevel, merged.dailySeed, merged.dailyRewardDay, merged.powerUpCurrency, merged.photoTutorialPieces));
        Assert.Equal(1, merged.saveVersion);
        Assert.InRange(merged.timestamp, before, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        // Neither input sets SaveTime, and the merge leaves it at its default although it stamps
        // timestamp.
        Assert.Equal(DateTimeOffset.MinValue, merged.SaveTime);
        Assert.True(merged.ExtraData == null || merged.ExtraData.Count == 0);
    }

    /// <summary>
    /// Levels are matched by identifier, not by position: "a" is first locally and second remotely.
    /// Local order is kept and the remote-only "b" goes to the end.
    /// </summary>
    [Fact]
    public void Levels_union_found_flags_recount_and_append_remote_only_levels()
    {
        var local = new SaveData();
        local.levelsData.Add(new LevelSaveData { identifier = "a", unlockCount = 9, targetsFound = new[] { true, false, false }, duration = 5 });
        var remote = new SaveData();
        remote.levelsData.Add(new LevelSaveData { identifier = "b", unlockCount = 1, targetsFound = new[] { true } });
        remote.levelsData.Add(new LevelSaveData { identifier = "a", unlockCount = 0, targetsFound = new[] { false, false, true }, duration = 8 });

        var merged = Merge(local, remote);

        Assert.Equal(new[] { "a", "b" }, merged.levelsData.Select(l => l.identifier));
        Assert.Equal(new[] { true, false, true }, merged.levelsData[0].targetsFound);
        // The count is worked out from the merged flags, two of which are true. The stored 9 and 0
        // are both ignored.
        Assert.Equal(2, merged.levelsData[0].unlockCount);
        Assert.Equal(8, merged.levelsData[0].duration);
        // The merged level needs its own array. Sharing the local one would let the merge, or a
        // later edit of its result, change the input.
        Assert.NotSame(local.levelsData[0].targetsFound, merged.levelsData[0].targetsFound);
        Assert.Equal(new[] { true, false, false }, local.levelsData[0].targetsFound);
    }

    /// <summary>
    /// The merged array is as long as the longer input, and a position missing from the shorter one
    /// counts as not found. The longer array is tried on each side, so neither length can be taken
    /// for granted.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, false }, new[] { false }, new[] { true, false })]
    [InlineData(new[] { false }, new[] { false, true }, new[] { false, true })]
    public void Levels_with_arrays_of_different_lengths_lose_no_found_flag(bool[] local, bool[] remote, bool[] expected)
    {
        var l = new SaveData();
        l.levelsData.Add(new LevelSaveData { identifier = "a", targetsFound = local });
        var r = new SaveData();
        r.levelsData.Add(new LevelSaveData { identifier = "a", targetsFound = remote });
        var merged = Merge(l, r).levelsData.Single();
        Assert.Equal(expected, merged.targetsFound);
        Assert.Equal(expected.Count(f => f), merged.unlockCount);
    }

    /// <summary>
    /// Arrow exists on both sides with 2 and 5 and ends at 5. Quadrant exists only remotely and is
    /// appended after the local entries, as "c" is for collectibles.
    /// </summary>
    [Fact]
    public void Power_ups_keep_the_larger_count_and_collectibles_the_ordered_union()
    {
        var local = new SaveData();
        local.powerUpData.Add(new PowerUpSaveData { type = PowerUpType.Arrow, count = 2 });
        local.collectiblesUnlocked.AddRange(new[] { "a", "b" });
        var remote = new SaveData();
        remote.powerUpData.Add(new PowerUpSaveData { type = PowerUpType.Quadrant, count = 1 });
        remote.powerUpData.Add(new PowerUpSaveData { type = PowerUpType.Arrow, count = 5 });
        remote.collectiblesUnlocked.AddRange(new[] { "b", "c" });

        var merged = Merge(local, remote);

        Assert.Equal(new[] { (PowerUpType.Arrow, 5), (PowerUpType.Quadrant, 1) }, merged.powerUpData.Select(p => (p.type, p.count)));
        // Raising Arrow to 5 must happen on a copy, so the local entry still reads 2.
        Assert.Equal(2, local.powerUpData[0].count);
        Assert.Equal(new[] { "a", "b", "c" }, merged.collectiblesUnlocked);
    }

    /// <summary>
    /// The fixed seed makes all 400 pairs the same on each run, so the round number in a failure
    /// message is enough to find the pair again.
    /// </summary>
    [Fact]
    public void Random_pairs_never_lose_progress()
    {
        var random = new Random(1234);
        for (var round = 0; round < 400; round++)
        {
            var local = RandomRecord(random);
            var remote = RandomRecord(random);
            var merged = Merge(local, remote);
            var why = "round " + round;

            // None of these fields may end below either input. The selectors return long so that
            // int and long fields fit one list.
            foreach (var pick in new Func<SaveData, long>[]
            {
                r => r.played, r => r.photoTutorialPieces, r => r.gold, r => r.highestUnlockedLevel, r => r.dailySpinTimestamp,
                r => r.dailySeed, r => r.dailyRewardTimestamp, r => r.dailyRewardDay, r => r.powerUpCurrency,
            })
            {
                Assert.True(pick(merged) >= pick(local) && pick(merged) >= pick(remote), why);
            }

            // The counter runs the other way from the fields above: the merged value may not
            // exceed the smaller input.
            Assert.True(merged.dailyCollectibleCounter <= Math.Min(local.dailyCollectibleCounter, remote.dailyCollectibleCounter), why);
            Assert.Equal(local.tutorialCompleted || remote.tutorialCompleted, merged.tutorialCompleted);
            Assert.Equal(local.categoryCompletedTutorialCompleted || remote.categoryCompletedTutorialCompleted, merged.categoryCompletedTutorialCompleted);
            Assert.Equal((local.lastPlayedLevel, local.piecePosition, local.languageOverrideCode, local.allowNotifications),
                (merged.lastPlayedLevel, merged.piecePosition, merged.languageOverrideCode, merged.allowNotifications));
            // Distinct keeps first occurrences, so this fixes the order as well as the content.
            // Local c3, c1 with remote c1, c5 must give c3, c1, c5.
            Assert.Equal(local.collectiblesUnlocked.Concat(remote.collectiblesUnlocked).Distinct(), merged.collectiblesUnlocked);

            foreach (var source in new[] { local, remote })
            {
                foreach (var level in source.levelsData)
                {
                    var m = merged.LevelDataForIdentifier(level.identifier)!;
                    for (var i = 0; i < level.targetsFound.Length; i++)
                    {
                        // Reads as "found in the source implies found in the merge". A merged
                        // array that is too short fails here too, with an index error.
                        Assert.True(!level.targetsFound[i] || m.targetsFound[i], why);
                    }

                    Assert.True(m.duration >= level.duration, why);
                }

                foreach (var power in source.powerUpData)
                {
                    Assert.True(merged.PowerupDataForType(power.type)!.count >= power.count, why);
                }
            }

            // The count must agree with the flags for levels from either side, including those
            // present on one side only.
            Assert.All(merged.levelsData, l => Assert.Equal(l.targetsFound.Count(f => f), l.unlockCount));
        }
    }

    /// <summary>
    /// The number is how many hours local is ahead of remote: 0 is a tie and keeps local, -1 makes
    /// remote the later copy.
    /// </summary>
    [Theory]
    [InlineData(0, ConflictResolution.Local)]
    [InlineData(-1, ConflictResolution.Remote)]
    [InlineData(1, ConflictResolution.Local)]
    public void Date_stamp_resolver_keeps_the_later_copy_and_local_on_a_tie(int localMinusRemoteHours, ConflictResolution expected)
    {
        var stamp = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        var result = PlayerDateTimeStampResolver<SaveData>.DefaultResolver.ResolveConflict(
            new SaveData { SaveTime = stamp.AddHours(localMinusRemoteHours) }, new SaveData { SaveTime = stamp });
        Assert.Equal(expected, result.VersionToKeep);
        // This resolver only names the side to keep, so callers have to take the record from that
        // side themselves.
        Assert.Null(result.MergedData);
    }

    /// <summary>
    /// Upper bounds of Next are exclusive. The small ranges make equal values on both sides likely,
    /// which exercises ties. The draws share one sequence, so adding or reordering one changes all
    /// later records for the same seed.
    /// </summary>
    private static SaveData RandomRecord(Random random)
    {
        var record = new SaveData
        {
            played = random.Next(0, 10000), photoTutorialPieces = random.Next(0, 6), gold = random.Next(0, 100000),
            highestUnlockedLevel = random.Next(0, 12), dailySpinTimestamp = random.Next(0, 30000), dailySeed = random.Next(0, 30000),
            dailyRewardTimestamp = random.Next(0, 30000), dailyRewardDay = random.Next(0, 7), powerUpCurrency = random.Next(0, 500),
            dailyCollectibleCounter = random.Next(0, 4), lastPlayedLevel = random.Next(0, 12), piecePosition = random.Next(0, 4),
            languageOverrideCode = random.Next(3) switch { 0 => null, 1 => "fr", _ => "de" }, allowNotifications = random.Next(2) == 0,
            tutorialCompleted = random.Next(2) == 0, categoryCompletedTutorialCompleted = random.Next(2) == 0,
        };
        // Each type is included with even odds, so over many pairs it turns up on both sides, on
        // one side and on neither.
        foreach (var type in new[] { PowerUpType.Arrow, PowerUpType.HotCold, PowerUpType.CoinMultiplier, PowerUpType.Quadrant })
        {
            if (random.Next(2) == 0)
            {
                record.powerUpData.Add(new PowerUpSaveData { type = type, count = random.Next(0, 20) });
            }
        }

        foreach (var id in new[] { "l1", "l2", "l3", "l4" })
        {
            if (random.Next(2) == 0)
            {
                // All arrays have five flags here; unequal lengths are covered by the separate
                // theory. The count is derived from the flags, so each input is consistent.
                var flags = Enumerable.Range(0, 5).Select(_ => random.Next(2) == 0).ToArray();
                record.levelsData.Add(new LevelSaveData { identifier = id, targetsFound = flags, unlockCount = flags.Count(f => f), duration = random.Next(0, 600) });
            }
        }

        // Shuffled so that the same level sits at different positions in the two records, and a
        // merge by index would be caught.
        record.levelsData = record.levelsData.OrderBy(_ => random.Next()).ToList();
        foreach (var id in new[] { "c1", "c2", "c3", "c4", "c5" })
        {
            if (random.Next(2) == 0)
            {
                record.collectiblesUnlocked.Add(id);
            }
        }

        record.collectiblesUnlocked = record.collectiblesUnlocked.OrderBy(_ => random.Next()).ToList();
        return record;
    }
}
