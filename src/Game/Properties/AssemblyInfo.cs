using System.Runtime.CompilerServices;

// The test project's assembly is named after its file today; both names are listed so renaming it breaks nothing.
[assembly: InternalsVisibleTo("Pibo.Game.Tests")]
[assembly: InternalsVisibleTo("Game.Tests")]
