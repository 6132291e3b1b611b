namespace Ropefall.LevelCheck;

/// <summary>
/// Runs jobs on a fixed number of threads of its own, each job from start to end on one thread, so that each engine a
/// job builds is born, current and disposed there. Results come back in the order of the jobs, whatever order they
/// finished in.
/// </summary>
internal static class WorkPool
{
    /// <summary>
    /// Runs every job of <paramref name="jobs"/> on <paramref name="threads"/> threads and returns their results in job
    /// order. <paramref name="finished"/> is called (on a worker thread, one call at a time) with the number of jobs
    /// done after each one. A job that throws ends the run with that exception once the other threads have stopped.
    /// </summary>
    public static T[] Run<T>(IReadOnlyList<Func<T>> jobs, int threads, Action<int>? finished = null)
    {
        ArgumentNullException.ThrowIfNull(jobs);
        ArgumentOutOfRangeException.ThrowIfLessThan(threads, 1);
        var results = new T[jobs.Count];
        int next = -1, done = 0;
        Exception? failure = null;
        object gate = new object();

        void Work()
        {
            while (Volatile.Read(ref failure) is null)
            {
                int i = Interlocked.Increment(ref next);
                if (i >= jobs.Count) return;
                try
                {
                    results[i] = jobs[i]();
                }
                catch (Exception ex)
                {
                    Interlocked.CompareExchange(ref failure, ex, null);
                    return;
                }
                lock (gate) finished?.Invoke(++done);
            }
        }

        var workers = new List<Thread>();
        for (int t = 0; t < Math.Min(threads, jobs.Count); t++)
        {
            var thread = new Thread(Work) { IsBackground = true, Name = $"level check {t + 1}" };
            workers.Add(thread);
            thread.Start();
        }
        foreach (Thread thread in workers) thread.Join();
        if (failure is not null) throw new AggregateException("A level check job failed.", failure);
        return results;
    }
}
