// Every world keeps its own game state and every headless host hears only its own
// thread's log, so test classes run side by side. The few tests that change the
// process itself share the ProcessWide collection, which runs alone.
