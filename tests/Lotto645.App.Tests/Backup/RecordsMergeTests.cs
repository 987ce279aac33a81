using Lotto645.App.Backup;
using Lotto645.App.Data;
using Lotto645.App.Tests.Draw;

namespace Lotto645.App.Tests.Backup;

/// <summary>An import merged into the kept records: each set and ticket kept once, lists kept newest first.</summary>
public class RecordsMergeTests
{
    private static string Row(string list, string numbers, DateTime at, string draw = "", string game = "", string kind = "") =>
        CsvText.Row([list, draw, game, kind, numbers, KoreanTime.Format(at), ""]);

    [Fact]
    public void A_file_of_the_kept_records_and_some_new_ones_adds_only_the_new_ones_each_once()
    {
        var kept = RecordsCsvTests.Kept();
        string own = RecordsCsv.Write(kept, Draws.Real(), RecordsCsvTests.Seoul);
        var t0 = new DateTime(2026, 3, 10, 21, 15, 0);
        string text = own
            // Kept already, in other words: the same numbers in another order, the same time in ISO form.
            + CsvText.Row(["추첨기 번호", "", "", "", "38 11 27 19 3 45", "2026-03-10 21:15:00", ""])
            // The same set in another list is a set of that list.
            + Row("오늘의 번호", "45,3,19,27,11,38", t0)
            // A new set, twice in the file; a new set newer than all; one older than all.
            + Row("검색 번호", "9,18,27,36,40,41", t0.AddHours(-1))
            + Row("검색 번호", "9,18,27,36,40,41", t0.AddHours(-1))
            + Row("검색 번호", "1,9,17,25,33,41", t0.AddDays(30))
            + Row("검색 번호", "2,10,18,26,34,42", t0.AddYears(-3))
            // The kept ticket of draw 1214 again, scanned at another time: the same ticket.
            + Row("티켓", "10,15,19,27,30,33", t0.AddDays(1), "1214", "A", "s")
            // A new ticket of two rows.
            + Row("티켓", "1,2,3,4,5,6", t0.AddDays(3), "1216", "A", "자동")
            + Row("티켓", "7,8,9,10,11,12", t0.AddDays(3), "1216", "B", "수동")
            + Row("추첨기 번호", "1,2,3", t0);
        var import = RecordsCsv.Read(text);
        var result = RecordsMerge.Into(kept, import);

        int ownRows = RecordsCsv.RowCount(RecordsCsvTests.Kept());
        // Added: the daily set, two new search sets (and one of the twin), the older search set, the two rows of the new ticket.
        Assert.Equal(new MergeResult(Added: 6, Duplicates: ownRows + 1 + 1 + 1, Bad: 1), result);
        Assert.Equal($"6개 가져옴, {ownRows + 4}개 건너뜀", CBackupManager.Summary(result));

        Assert.Equal(3, kept.SaveDataList.Count);
        Assert.Equal(new[] { t0.AddHours(3), t0 }, kept.SaveDataList_Daily.Select(s => KoreanTime.ParseOr(s.mTime, default)));
        Assert.Equal(new[] { t0.AddDays(30), t0, t0.AddHours(-1), t0.AddYears(-3) }, kept.SaveDataList_Search.Select(s => KoreanTime.ParseOr(s.mTime, default)));
        Assert.Equal(new[] { 1216, 1215, 1214 }, kept.SaveDataList_Ticket.Select(t => t.drwNo));
        // Merged records are what a save writes and a start reads without dropping anything.
        Assert.False(RecordCheck.DropImpossible(RecordJson.FromJson<CHistoryData>(RecordJson.ToJson(kept))).Any);

        // The same file again adds nothing.
        var again = RecordsMerge.Into(kept, RecordsCsv.Read(text));
        Assert.Equal(0, again.Added);
        Assert.Equal(import.GoodRows, again.Duplicates);
    }
}
