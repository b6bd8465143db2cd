// The engine's helpers (Time, Input, Camera.Main) and the single-instance components are
// class-wide, so engine tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
