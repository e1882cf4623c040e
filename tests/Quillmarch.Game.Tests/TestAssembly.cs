// Game code publishes managers and settings in static fields: tests of this assembly run one at a time,
// each in an app run of its own.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
