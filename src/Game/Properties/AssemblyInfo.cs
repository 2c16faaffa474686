using System.Runtime.CompilerServices;

// The test project's assembly is named after its file today; both names are listed so renaming it breaks nothing.
[assembly: InternalsVisibleTo("Pibo.Game.Tests")]
[assembly: InternalsVisibleTo("Game.Tests")]
// The board benchmarks lay their boards through the same hooks as the tests.
[assembly: InternalsVisibleTo("Board.Bench")]
