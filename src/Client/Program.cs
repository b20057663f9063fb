using Tidepool.Client;
using Tidepool.Client.Startup;

StartupCompiling.Start();
return ClientProgram.Run(args, Console.Out, Console.Error);
