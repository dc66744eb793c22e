/*
 * Passes the command line to BenchRunner, whose result becomes the exit code.
 */
using Gyrex.Bench;

return BenchRunner.Run(args);
