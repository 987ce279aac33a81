using System.Buffers;
using Lotto645.Files;

namespace Lotto645.App.Data;

// A downloaded history's way in: read, checked and saved (with its flush to disk) on a worker, then swapped in
// on the main thread in one assignment, so the frame it comes in does little more than that. Screens only ever
// see a whole history, the old one or the new one.
public partial class CDataManager
{
    /// <summary>What a worker does with a downloaded history.</summary>
    public enum HistoryStep { Read, Save }

    /// <summary>
    /// Told on the thread that is about to read or save a downloaded history, with the download's number in the
    /// order the answers came; lets a test see where the work runs, or hold it there.
    /// </summary>
    public Action<HistoryStep, int>? mHistoryStepSeen;

    /// <summary>How long quitting waits for a history save under way before it lets the app end.</summary>
    public static readonly TimeSpan QuitWaitForHistory = TimeSpan.FromSeconds(3);

    /// <summary>A downloaded history as the worker leaves it: the draws (null when refused) and how its save went.</summary>
    private sealed record HistoryArrival(int Number, List<CLottoData>? Draws, string Problem, Exception? SaveError);

    // Answers are numbered on the main thread as they come; a history older than the one on screen is never
    // swapped in, and one older than the one on disk is never written over it.
    private int mHistoryArrivals;
    private int mHistorySwappedIn;
    private readonly object mHistorySaveGate = new();
    private int mHistorySavedNumber; // under the gate
    // The workers' own buffer (under the gate): the main thread's saves keep theirs.
    private readonly ArrayBufferWriter<byte> mHistorySaveBuffer = new(64 * 1024);
    private readonly List<Task> mHistoryWork = new();
    private int mHistoryArriving;

    /// <summary>A downloaded history is being read or saved on a worker and is not swapped in yet.</summary>
    public bool IsHistoryArriving => mHistoryArriving > 0;

    /// <summary>
    /// Hands a downloaded list to a worker and waits (a frame at a time) for it, then swaps the history in,
    /// unless a newer download's came first.
    /// </summary>
    internal IEnumerator<object?> TakeDownloadedHistory(ReadOnlyMemory<byte> body)
    {
        int number = ++mHistoryArrivals;
        string path = FilePath(LottoHistoryFileName);
        // Decided here, where the rest of the app's saves decide it: a worker reads no state the main thread changes.
        bool save = !mInMemoryOnly && !mKeepUntouched.Contains(path);
        bool skipped = !mInMemoryOnly && !save;
        var work = Task.Run(() => ReadAndSave(number, body, path, save));
        Game.Scheduler.Track(work);
        mHistoryWork.RemoveAll(t => t.IsCompleted);
        mHistoryWork.Add(work);
        mHistoryArriving++;
        try
        {
            while (!work.IsCompleted) yield return null;
        }
        finally
        {
            mHistoryArriving--;
        }
        SwapIn(work, number, path, skipped);
    }

    private void SwapIn(Task<HistoryArrival> work, int number, string path, bool skipped)
    {
        if (work.Exception is { } fault)
        {
            Log.Error(FailLine("Draw list not taken: " + fault.GetBaseException().Message));
            return;
        }
        var arrival = work.Result;
        if (arrival.Draws == null)
        {
            Log.Error(FailLine(arrival.Problem));
            return;
        }
        if (number < mHistorySwappedIn)
        {
            Log.Info("An older download's draw history was dropped: a newer one came first");
            return;
        }
        mHistorySwappedIn = number;
        // In place, so every screen holding the record sees the new version.
        (mLottoHistoryData ??= new CLottoHistoryData()).LottoData = arrival.Draws;
        if (skipped)
        {
            Log.Error($"Save skipped: {path} holds an unreadable file that could not be kept aside");
            SaveFailed(LottoHistoryFileName, SaveProblem.Other);
        }
        else if (arrival.SaveError is { } e)
        {
            // The history in memory stays; the next download writes it whole again.
            Log.Error($"Save Fail {path}: {SaveFailure.Describe(e)}");
            SaveFailed(LottoHistoryFileName, SaveFailure.Classify(e));
        }
        LogHistoryReady();
    }

    // On a worker: touches only its arguments and what the save gate guards.
    private HistoryArrival ReadAndSave(int number, ReadOnlyMemory<byte> body, string path, bool save)
    {
        mHistoryStepSeen?.Invoke(HistoryStep.Read, number);
        if (!TryReadDraws(body.Span, out var draws, out string problem)) return new HistoryArrival(number, null, problem, null);
        if (!save) return new HistoryArrival(number, draws, "", null);
        mHistoryStepSeen?.Invoke(HistoryStep.Save, number);
        lock (mHistorySaveGate)
        {
            // A newer download's history is on disk already: this one is not written over it.
            if (number < mHistorySavedNumber) return new HistoryArrival(number, draws, "", null);
            mHistorySavedNumber = number;
            try
            {
                mHistorySaveBuffer.ResetWrittenCount();
                RecordJson.WriteTo(mHistorySaveBuffer, new CLottoHistoryData { LottoData = draws });
                AtomicFile.WriteAllBytes(path, mHistorySaveBuffer.WrittenSpan);
            }
            catch (Exception e)
            {
                return new HistoryArrival(number, draws, "", e);
            }
        }
        return new HistoryArrival(number, draws, "", null);
    }

    /// <summary>Waits, at most <see cref="QuitWaitForHistory"/>, for the history saves under way, so quitting does not cut one off.</summary>
    internal void WaitForHistorySaves()
    {
        mHistoryWork.RemoveAll(t => t.IsCompleted);
        if (mHistoryWork.Count == 0) return;
        try
        {
            if (!Task.WaitAll(mHistoryWork.ToArray(), QuitWaitForHistory))
                Log.Warning("Quit while a draw history save was still running; the stored history stays as it was or whole");
        }
        catch (AggregateException)
        {
            // A faulted save was already reported, or is no longer anyone's to report.
        }
    }
}
