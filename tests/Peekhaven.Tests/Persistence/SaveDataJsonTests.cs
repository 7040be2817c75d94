/*
 * Pins the JSON forms of a save and the record's own copying and look-ups. PlayerDataJson is the
 * current form, which keeps members it does not know, and LegacyRecordsJson is the older container
 * form, which writes declared members only. Tests inspect the output as JsonNode trees, so they
 * check the names and values in the file and not just that it reads back. FullRecord supplies a
 * filled record for the round trip, copy and legacy tests.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Peekhaven.Persistence;
using Peekhaven.PowerUps;
using Tarnwick.TarnwickCode.Serialization;

namespace Peekhaven.Tests.Persistence;

public class SaveDataJsonTests
{
    /// <summary>
    /// Gives most members a non-default value, so one that is dropped shows up in a comparison. The
    /// second level has a null identifier and no flags to cover the empty case, and the offset of
    /// 90 minutes checks that +01:30 is kept.
    /// </summary>
    internal static SaveData FullRecord()
    {
        var record = new SaveData
        {
            saveVersion = 1, timestamp = 1_700_000_000, played = 321, languageOverrideCode = "fr",
            allowNotifications = true, tutorialCompleted = true, collectibleTutorialCompleted = true,
            doorTutorialCompleted = true, dailyTutorialCompleted = true, zenTutorialCompleted = true,
            photoTutorialCompleted = true, powerupStoreTutorialCompleted = true, categoryTutorialCompleted = true,
            categoryCompletedTutorialCompleted = true, photoTutorialPieces = 2, piecePosition = 3, gold = 4567,
            lastPlayedLevel = 5, highestUnlockedLevel = 6, dailySpinTimestamp = 19000, dailySeed = 19001,
            dailyCollectibleCounter = 2, dailyRewardTimestamp = 19002, dailyRewardDay = 4, powerUpCurrency = 77,
            SaveTime = new DateTimeOffset(2026, 12, 23, 3, 4, 5, TimeSpan.FromMinutes(90)),
        };
        record.powerUpData.Add(new PowerUpSaveData { type = PowerUpType.Quadrant, count = 3 });
        record.levelsData.Add(new LevelSaveData { identifier = "level_01", unlockCount = 2, targetsFound = new[] { true, false, true }, duration = 12.5f });
        record.levelsData.Add(new LevelSaveData { identifier = null, targetsFound = Array.Empty<bool>() });
        record.collectiblesUnlocked.AddRange(new[] { "card_b", "card_a" });
        return record;
    }

    [Fact]
    public void Record_round_trips_with_unknown_members_written_back_at_top_level()
    {
        var json = JsonNode.Parse(PlayerDataJson.ToJson(FullRecord()))!.AsObject();
        // One nested and one plain unknown member, to show that both kinds survive a read and a
        // write.
        json["fromLaterVersion"] = new JsonObject { ["nested"] = new JsonArray(1, 2, 3) };
        json["alsoNew"] = "x";

        var read = PlayerDataJson.FromBytes<SaveData>(Encoding.UTF8.GetBytes(json.ToJsonString()));
        Assert.Equal(new[] { "fromLaterVersion", "alsoNew" }, read.ExtraData!.Keys);

        var written = JsonNode.Parse(PlayerDataJson.ToJson(read))!.AsObject();
        // DeepEquals ignores the order of object members, so only names and values have to match.
        Assert.True(JsonNode.DeepEquals(json, written), written.ToJsonString());
        // The unknown members belong beside the declared ones, not inside an object named after
        // the property that holds them.
        Assert.False(written.ContainsKey("ExtraData"));
        Assert.Equal("2026-12-23T03:04:05+01:30", written["SaveTime"]!.GetValue<string>());
        // Enums are stored as numbers, so renumbering PowerUpType would change the meaning of
        // existing files.
        Assert.Equal(3, written["powerUpData"]![0]!["type"]!.GetValue<int>());
    }

    /// <summary>
    /// The text puts count before type, leaves out the levels and sets a derived member to true.
    /// Type 1 must read as HotCold.
    /// </summary>
    [Fact]
    public void Members_in_another_order_and_missing_members_read_to_their_defaults()
    {
        const string text = """
            {"collectiblesUnlocked":["c"],"overrideProfileLanguage":true,"gold":12,
             "powerUpData":[{"count":4,"type":1}],"saveVersion":1,"languageOverrideCode":null}
            """;
        var read = PlayerDataJson.FromBytes<SaveData>(Encoding.UTF8.GetBytes(text));

        Assert.Equal(12, read.gold);
        Assert.Equal(1, read.saveVersion);
        Assert.Equal(new[] { "c" }, read.collectiblesUnlocked);
        Assert.Equal(PowerUpType.HotCold, read.powerUpData.Single().type);
        Assert.Equal(4, read.powerUpData.Single().count);
        // A missing list reads as empty, not null, so callers can loop over it without a check.
        Assert.NotNull(read.levelsData);
        Assert.Empty(read.levelsData);
        Assert.Equal(DateTimeOffset.MinValue, read.SaveTime);
        // Derived, so the stored value is not an input and is not kept as an unknown member either.
        Assert.False(read.overrideProfileLanguage);
        Assert.True(read.ExtraData == null || !read.ExtraData.ContainsKey("overrideProfileLanguage"));
    }

    [Fact]
    public void Default_record_writes_year_one_save_time_and_nulls()
    {
        var written = JsonNode.Parse(PlayerDataJson.ToBytes(new SaveData()))!.AsObject();
        Assert.Equal("0001-01-01T00:00:00+00:00", written["SaveTime"]!.GetValue<string>());
        // Indexing a JsonObject gives null both for a missing member and for a JSON null, so
        // presence is checked separately.
        Assert.True(written.ContainsKey("languageOverrideCode"));
        Assert.Null(written["languageOverrideCode"]);
        Assert.False(written["overrideProfileLanguage"]!.GetValue<bool>());
    }

    /// <summary>
    /// Covers text that is not JSON, a bare null and a member of the wrong type. The bare null is
    /// valid JSON and would otherwise read as a null record. ThrowsAny also accepts types derived
    /// from JsonException.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("{\"gold\":\"many\"}")]
    public void Unreadable_bytes_throw_instead_of_giving_a_record(string text) =>
        Assert.ThrowsAny<JsonException>(() => PlayerDataJson.FromBytes<SaveData>(Encoding.UTF8.GetBytes(text)));

    [Fact]
    public void Copy_keeps_identity_and_makes_everything_independent()
    {
        var source = PlayerDataJson.FromBytes<SaveData>(Encoding.UTF8.GetBytes("{\"future\":{\"a\":1},\"gold\":3}"));
        source.Copy(FullRecord());
        // Set again because copying from FullRecord, which has no extra data, replaced the map
        // read above.
        source.ExtraData = new Dictionary<string, JsonElement> { ["future"] = JsonDocument.Parse("{\"a\":1}").RootElement };

        var target = new SaveData { gold = 999 };
        var sameObject = target;
        target.Copy(source);

        Assert.Same(sameObject, target);
        // Comparing the JSON covers all written members at once, so a newly written member that
        // Copy forgets fails here when the source gives it a non-default value.
        Assert.Equal(PlayerDataJson.ToJson(source), PlayerDataJson.ToJson(target));

        // Changes one nested part of each list in the target. If Copy had shared an array, entry
        // or list, the source would change too.
        target.levelsData[0].targetsFound[1] = true;
        target.powerUpData[0].count = 50;
        target.collectiblesUnlocked.Add("new");
        Assert.False(source.levelsData[0].targetsFound[1]);
        Assert.Equal(3, source.powerUpData[0].count);
        Assert.Equal(2, source.collectiblesUnlocked.Count);
    }

    /// <summary>
    /// The target starts with an unknown member, which must be cleared and not carried over into
    /// the copied record.
    /// </summary>
    [Fact]
    public void Copy_from_a_record_without_extra_data_leaves_an_empty_map()
    {
        var target = PlayerDataJson.FromBytes<SaveData>(Encoding.UTF8.GetBytes("{\"future\":1}"));
        target.Copy(new SaveData());
        Assert.NotNull(target.ExtraData);
        Assert.Empty(target.ExtraData!);
    }

    /// <summary>
    /// Null and the empty string both mean that no override is set.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("pt-BR", true)]
    public void Language_override_only_counts_when_a_code_is_set(string? code, bool expected) =>
        Assert.Equal(expected, new SaveData { languageOverrideCode = code }.overrideProfileLanguage);

    /// <summary>
    /// Two levels share an identifier, and the earlier one wins. Matching is case-sensitive, so "A"
    /// finds nothing and gives null, as does an absent power-up.
    /// </summary>
    [Fact]
    public void Look_ups_return_the_first_match()
    {
        var record = new SaveData();
        var first = new LevelSaveData { identifier = "a", unlockCount = 1 };
        record.levelsData.Add(first);
        record.levelsData.Add(new LevelSaveData { identifier = "a", unlockCount = 2 });
        record.powerUpData.Add(new PowerUpSaveData { type = PowerUpType.Arrow, count = 1 });

        Assert.Same(first, record.LevelDataForIdentifier("a"));
        Assert.Null(record.LevelDataForIdentifier("A"));
        Assert.Equal(1, record.PowerupDataForType(PowerUpType.Arrow)!.count);
        Assert.Null(record.PowerupDataForType(PowerUpType.Quadrant));
    }

    [Fact]
    public void Legacy_form_holds_only_declared_members_and_writes_null_strings_empty()
    {
        var record = FullRecord();
        record.languageOverrideCode = null;
        record.ExtraData = new Dictionary<string, JsonElement> { ["future"] = JsonDocument.Parse("1").RootElement };
        var container = new SavesContainer { records = new[] { new SaveContainer { recordID = "p1", data = record } } };

        var bytes = LegacyRecordsJson.ToBytes(container);
        // The legacy bytes must not begin with a UTF-8 byte-order mark.
        Assert.False(bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }));
        var data = JsonNode.Parse(bytes)!["records"]![0]!["data"]!.AsObject();
        Assert.False(data.ContainsKey("SaveTime"));
        Assert.False(data.ContainsKey("overrideProfileLanguage"));
        Assert.False(data.ContainsKey("future"));
        Assert.Equal(string.Empty, data["languageOverrideCode"]!.GetValue<string>());
        // Index 1 is the level with the null identifier, so the rule for null strings holds for
        // nested objects too.
        Assert.Equal(string.Empty, data["levelsData"]![1]!["identifier"]!.GetValue<string>());
        // Leaving the unknown members out of the output must not remove them from the record in
        // memory.
        Assert.NotNull(record.ExtraData);

        var back = LegacyRecordsJson.FromText(Encoding.UTF8.GetString(bytes));
        Assert.Equal("p1", back.records.Single().recordID);
        Assert.Equal(4567, back.records[0].data!.gold);
        Assert.Equal(new[] { true, false, true }, back.records[0].data!.levelsData[0].targetsFound);
    }
}
