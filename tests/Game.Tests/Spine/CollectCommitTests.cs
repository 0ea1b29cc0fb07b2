/*
 * Records the diamonds and the reward record at each commit while a task or achievement is
 * collected, both through the data classes and through the popup rows. CommitRecorder wraps the
 * store, passes every call on and calls back once a write is committed. The test installs it
 * through HeadlessHost.WrapStore before the host starts, then compares every state seen during the
 * collect with the states before and after it.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Storage;
using static PuzzleTrio.Game.Tests.HomeScreen.HomeFixture;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Tests.Spine;

/// <summary>
/// A kill can land between any two commits of the store. Every state the store passes through while
/// a reward is collected must be either before the collect or after it, never a collected record
/// without its diamonds.
/// </summary>
public class CollectCommitTests
{
    /// <summary>Calls back at every commit: a set outside a batch, or the end of the outermost batch.</summary>
    private sealed class CommitRecorder(IPrefs inner, Action committed) : IPrefs
    {
        /// <summary>
        /// The number of batches now open. Writes are reported only at zero, so a set inside a
        /// batch stays silent until the outermost batch ends.
        /// </summary>
        private int _depth;
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) { inner.SetInt(key, value); Committed(); }
        public void SetFloat(string key, float value) { inner.SetFloat(key, value); Committed(); }
        public void SetString(string key, string value) { inner.SetString(key, value); Committed(); }
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) { inner.DeleteKey(key); Committed(); }
        public void DeleteAll() { inner.DeleteAll(); Committed(); }
        public void Save() => inner.Save();
        public PrefsBatch Batch() { _depth++; return new Recorded(this, inner.Batch(), _depth); }
        private void Committed() { if (_depth == 0) committed(); }

        private sealed class Recorded(CommitRecorder owner, PrefsBatch inner, int level) : PrefsBatch(level)
        {
            protected override void End(bool keep)
            {
                // The inner batch ends first, so the callback reads the store after its commit.
                // The depth drops before the report: with two nested batches the inner end goes
                // from 2 to 1 and is silent, and the outer goes from 1 to 0 and reports once. A
                // batch that is not kept reports nothing.
                inner.Dispose();
                owner._depth--;
                if (keep) owner.Committed();
            }
        }
    }

    [Theory]
    [InlineData("task", 10)]
    [InlineData("task row", 10)]
    [InlineData("achievement", 5)]
    [InlineData("achievement row", 5)]
    public void A_collect_is_one_commit(string what, int pay)
    {
        var states = new List<(int Diamonds, string Record)>();
        bool task = what.StartsWith("task", StringComparison.Ordinal);
        string recordKey = task ? TaskData.GetInstance().GetLocalKey(100101) : AchiveData.GetInstance().GetLocalKey(1);
        // WrapStore is static and has to be set before the host starts; the finally block clears
        // it so that later tests get a plain store. The callback reads the wrapped store directly.
        HeadlessHost.WrapStore = store => new CommitRecorder(store, () =>
            states.Add((store.GetInt(GM.KEY_DIAMOND, 0), store.GetString(recordKey, ""))));
        try
        {
            using var host = Start(beforeHome: SkipGuide);
            if (task) TaskData.GetInstance().Add(100101, 3, true);
            else AchiveData.GetInstance().Add(1, 1, true);
            int before = GM.GetInstance().Diamond;
            string recordBefore = Prefs.GetString(recordKey, "");
            // States from the boot and from the Add above are skipped; only the collect itself is
            // judged.
            int from = states.Count;
            switch (what)
            {
                case "task": TaskData.GetInstance().Collect(100101); break;
                case "achievement": AchiveData.GetInstance().Collect(1); break;
                case "task row":
                    host.Tap(Bar("btnAch"));
                    host.Run(0.5f);
                    TopPopup()!.Find("listTask/task100101")!.GetComponent<TaskItem>()!.OnClickButton();
                    // The task row gets three more seconds before the totals are read, while the
                    // achievement row must have paid as soon as its click returns.
                    host.Run(3f);
                    break;
                case "achievement row":
                    host.Tap(Bar("btnAch"));
                    host.Run(0.5f);
                    TopPopup()!.Find("listAchive/achive1")!.GetComponent<AchiveItem>()!.OnClickButton();
                    break;
            }
            Assert.Equal(before + pay, GM.GetInstance().Diamond);
            string recordAfter = Prefs.GetString(recordKey, "");
            // Without a changed record, the check below could not tell a state before the collect
            // from one after it.
            Assert.NotEqual(recordBefore, recordAfter);
            // For a pay of 10, only the old total with the old record or the total plus 10 with
            // the new record may appear. The old total beside the new record would mean a lost
            // reward, and the reverse one that could be collected twice.
            foreach (var s in states.Skip(from))
                Assert.True(s == (before, recordBefore) || s.Diamonds == before + pay && s.Record == recordAfter,
                    $"half a collect on disk: {s.Diamonds} diamonds beside \"{s.Record}\" (before {before} \"{recordBefore}\", after {before + pay} \"{recordAfter}\")");
        }
        finally { HeadlessHost.WrapStore = null; }
    }
}
