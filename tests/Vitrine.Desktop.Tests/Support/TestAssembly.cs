// The app keeps process-wide slots for its long-lived controllers (and the gallery reads a process-wide
// image-server variable), which every host run resets or sets: two hosts running at once in this test process
// would reset each other's. The desktop tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
