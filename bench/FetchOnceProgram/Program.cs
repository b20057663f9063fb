using System.Text;

using var client = new HttpClient();
var body = await client.GetByteArrayAsync(args[0]);
// One line once the fetch is done, so a benchmark can time the program without the end of its process; written
// straight to the output stream, without the console's set-up.
using var output = Console.OpenStandardOutput();
output.Write(Encoding.ASCII.GetBytes($"fetched {body.Length} bytes\n"));
return body.Length > 0 ? 0 : 1;
