// Each test runs a real server on loopback and several whole apps; one at a time keeps them quick on a loaded machine.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
