using Prometheus;
using Server.Limits;
using Server.Storage;
using Server.Verification;

namespace Server;

/// <summary>
/// What /metrics tells, in Prometheus's text format: requests by route and status (the route's
/// pattern, never its values), the verification queue, each check's time, verdicts by kind, battles
/// held for review, the upload bytes held and whether the store answers. Each server has a registry of its own, so that
/// several in one process (as in the tests) count apart.
/// </summary>
public sealed class ServerMetrics
{
    public ServerMetrics()
    {
        Registry = Metrics.NewCustomRegistry();
        Factory = Metrics.WithCustomRegistry(Registry);
        CheckSeconds = Factory.CreateHistogram("rr_check_seconds", "Time one replay's verification took, from a worker taking it to its verdict.",
            new HistogramConfiguration { Buckets = Histogram.ExponentialBuckets(0.002, 2, 14) });
        Verdicts = Factory.CreateCounter("rr_verdicts_total", "Verification verdicts, by kind.", new CounterConfiguration { LabelNames = ["kind"] });
        BattlesHeld = Factory.CreateCounter("rr_battles_held_total", "Ranked battles held off the board for review.");
    }

    public CollectorRegistry Registry { get; }
    public IMetricFactory Factory { get; }
    public Histogram CheckSeconds { get; }
    public Counter Verdicts { get; }
    public Counter BattlesHeld { get; }

    /// <summary>The figures read at each scrape from the parts that hold them.</summary>
    public void Watch(VerificationQueue queue, UploadBudget uploads, StoreWatch store)
    {
        var waiting = Factory.CreateGauge("rr_queue_waiting", "Replays waiting for a verification worker, and uploads being read to join them.");
        var held = Factory.CreateGauge("rr_upload_bytes_held", "Bytes of uploads held in memory now.");
        var up = Factory.CreateGauge("rr_store_up", "1 while the store answers and its schema is migrated, else 0.");
        var failures = Factory.CreateGauge("rr_store_failures", "Failed store requests since the store last answered.");
        Registry.AddBeforeCollectCallback(() =>
        {
            waiting.Set(queue.Waiting);
            held.Set(uploads.Held);
            up.Set(store.Ready ? 1 : 0);
            failures.Set(store.Failures);
        });
    }
}
