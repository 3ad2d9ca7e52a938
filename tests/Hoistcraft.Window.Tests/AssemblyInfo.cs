// Each test opens a real window on the one display and finds it by title; two at once would mix up.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
