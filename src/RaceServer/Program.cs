// Replaced by the race server's real entry point.
return 0;
