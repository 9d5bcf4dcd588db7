/*
 * Hands the arguments and console streams to SimCli, returning its exit code.
 */
using Vestra.Sim;

return SimCli.Run(args, Console.Out, Console.Error, Console.In);
