Console.WriteLine("usage: dotnet run -c Release --project bench -- <benchmark>");
Console.WriteLine("no benchmarks yet");
return 0;
