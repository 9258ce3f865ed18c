using System.Runtime.CompilerServices;

// The store's tests interrupt a save between its write and its rename.
[assembly: InternalsVisibleTo("Engine.Tests")]
