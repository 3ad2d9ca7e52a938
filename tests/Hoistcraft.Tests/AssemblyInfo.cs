// The engine has one current instance and static facades; tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
