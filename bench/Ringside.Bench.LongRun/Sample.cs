/*
 * Holds the figures taken after each battle of a long run and turns them into text, one table row
 * per battle and a closing summary. The summary takes leaks from the difference between two
 * samples and costs from averages over the samples between them, both ends included.
 */
using System.Globalization;

namespace Ringside.Bench.LongRun;

/// <summary>The state of the process after one battle and the return to the menu.</summary>
sealed record Sample(int Battle, int SharedValues, int FrameTasks, int Threads, long LiveHeap, int Frames,
    TimeSpan Elapsed, long Allocated, int ConnectionAttempts, int BattleFrames, TimeSpan BattleTime)
{
    public const string Header = "battle  shared values  frame tasks  threads  live heap KB  frames  ms/battle  alloc KB/frame  connect attempts";

    /// <summary>
    /// The column widths match Header, so a change to one needs the other. Heap and allocation
    /// arrive in bytes and are divided by 1024.0 to keep fractions.
    /// </summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0,6}  {1,13}  {2,11}  {3,7}  {4,12:F0}  {5,6}  {6,9:F0}  {7,14:F1}  {8,16}",
        Battle, SharedValues, FrameTasks, Threads, LiveHeap / 1024.0, Frames, Elapsed.TotalMilliseconds,
        Allocated / 1024.0 / Frames, ConnectionAttempts);

    /// <summary>Change per battle from battle <paramref name="from"/> to the last, each figure on its own.</summary>
    public static string Growth(IReadOnlyList<Sample> samples, int from)
    {
        // Battles count from 1 and the list from 0, so from = 10 reads index 9; it must lie
        // between 1 and the sample count.
        var first = samples[from - 1];
        var last = samples[^1];
        // With a single battle in range the difference is 0, and the floor of 1 avoids dividing by
        // it.
        int span = Math.Max(1, last.Battle - first.Battle);
        // Ratios are averaged battle by battle, so a short battle weighs as much as a long one.
        double mean(Func<Sample, double> f) => samples.Skip(from - 1).Average(f);
        return string.Format(CultureInfo.InvariantCulture,
            "from battle {0} to {1}, per battle: shared values {2:+0.00;-0.00;0}, frame tasks {3:+0.00;-0.00;0}, threads {4:+0.00;-0.00;0}, live heap {5:+0.0;-0.0;0} KB\n" +
            "mean per battle: {6:F0} ms, {7:F0} frames, {8:F1} KB allocated a frame, {9:F2} connection attempts\n" +
            "the battle scene alone, from its load to the end of the battle: {10:F1} ms, {11:F0} frames, {12:F3} ms a frame",
            first.Battle, last.Battle,
            (last.SharedValues - first.SharedValues) / (double)span,
            (last.FrameTasks - first.FrameTasks) / (double)span,
            (last.Threads - first.Threads) / (double)span,
            (last.LiveHeap - first.LiveHeap) / 1024.0 / span,
            mean(s => s.Elapsed.TotalMilliseconds), mean(s => s.Frames),
            mean(s => s.Allocated / 1024.0 / s.Frames), mean(s => s.ConnectionAttempts),
            mean(s => s.BattleTime.TotalMilliseconds), mean(s => s.BattleFrames), mean(s => s.BattleTime.TotalMilliseconds / s.BattleFrames));
    }
}
