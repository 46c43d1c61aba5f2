// The app's managers announce themselves through static events and instance fields, as one app run does;
// tests of this assembly therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
