using System.Runtime.CompilerServices;

// The test project's assembly is named after its file today; both names are listed so renaming it breaks nothing.
[assembly: InternalsVisibleTo("Pibo.Game.Tests")]
[assembly: InternalsVisibleTo("Game.Tests")]
// The effects demo lays out blocks by hand, as the board's own templates would.
[assembly: InternalsVisibleTo("Pibo.EffectsDemo")]
// The board benchmarks lay their boards through the same hooks as the tests.
[assembly: InternalsVisibleTo("Board.Bench")]
// The board demo stands its board up through the same hooks.
[assembly: InternalsVisibleTo("Pibo.BoardDemo")]
// The side-by-side bench toggles experiments' switches (internal) inside one run.
[assembly: InternalsVisibleTo("Frame.Compare")]
