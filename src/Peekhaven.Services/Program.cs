using Peekhaven.Services;

// dotnet run --project src/Peekhaven.Services -- [--db "Host=…" | --db path/to/file.db] [--urls http://0.0.0.0:5080]
var app = await ServicesHost.BuildAsync(args);
await app.RunAsync();
