// Hands the arguments to CommandLine.Run, whose result becomes the process's exit code.
return Tarnway.Desktop.Options.CommandLine.Run(args);
