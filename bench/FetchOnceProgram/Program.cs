using var client = new HttpClient();
var body = await client.GetByteArrayAsync(args[0]);
return body.Length > 0 ? 0 : 1;
