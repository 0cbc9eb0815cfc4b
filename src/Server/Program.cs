using Server;

return await Cli.RunAsync(args);
