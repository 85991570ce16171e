using System.Runtime.CompilerServices;

// The synthesiser's parts (sequencer, effects) are tested directly as well as through the bank.
[assembly: InternalsVisibleTo("Holdout.Tests")]
