using Tidepool.Client;

return ClientProgram.Run(args, Console.Out, Console.Error, compileAhead: true);
