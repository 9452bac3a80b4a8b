using TestSupport;

// The builds first: see StartEarlyOrderer.
[assembly: TestCollectionOrderer("TestSupport.StartEarlyOrderer", "TestSupport")]
