// The game's controllers are single instances reached through static references, as in the
// running game; test classes therefore take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
