using Zentara.Desktop;

var context = Launch.Prepare(args, Environment.GetEnvironmentVariables(), AppContext.BaseDirectory,
    Environment.CurrentDirectory, Console.Out, Console.Error, out var exitCode);
return context == null ? exitCode : Launch.ExitOk;
