/*
 * Hands the arguments to BenchProgram.Run and returns its exit code.
 */
using Slimeherd.Bench;

return BenchProgram.Run(args);
