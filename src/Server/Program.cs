var builder = WebApplication.CreateBuilder(args);
// Loopback unless an operator says otherwise with --urls.
builder.WebHost.UseUrls(builder.Configuration["urls"] ?? "http://127.0.0.1:9933");
var app = builder.Build();
app.MapGet("/health", () => "ok");
app.Run();
