// Exits at once with success, so running it costs only process start-up and exit.
return 0;
