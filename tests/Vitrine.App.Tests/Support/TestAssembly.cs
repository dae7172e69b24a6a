// The app keeps process-wide static state (Singleton slots, instance slots): one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
