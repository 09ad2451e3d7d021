/*
 * Loopback HTTP server for network tests: Python's http.server serving the
 * clips folder on 127.0.0.1, started and stopped by the test.
 */
#ifndef TEST_HTTP_SERVER_H
#define TEST_HTTP_SERVER_H

/* A free loopback port. */
int http_free_port(void);
/* Starts serving `folder` on 127.0.0.1:port and waits until it accepts; 0 on success. */
int http_server_start(const char *folder, int port);
/* Stops the server. */
void http_server_stop(void);

#endif
