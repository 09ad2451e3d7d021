/* Loopback HTTP server child process. */
#define _DEFAULT_SOURCE
#include "http_server.h"

#include <arpa/inet.h>
#include <netinet/in.h>
#include <signal.h>
#include <stdio.h>
#include <sys/socket.h>
#include <sys/wait.h>
#include <time.h>
#include <unistd.h>

static pid_t server;

/* A loopback address for `port`. */
static struct sockaddr_in loopback(int port)
{
    struct sockaddr_in address = {.sin_family = AF_INET, .sin_port = htons((uint16_t)port)};
    address.sin_addr.s_addr = htonl(INADDR_LOOPBACK);
    return address;
}

int http_free_port(void)
{
    int fd = socket(AF_INET, SOCK_STREAM, 0);
    struct sockaddr_in address = loopback(0);
    socklen_t size = sizeof address;
    int port = -1;
    if (fd >= 0 && bind(fd, (struct sockaddr *)&address, sizeof address) == 0 &&
        getsockname(fd, (struct sockaddr *)&address, &size) == 0)
        port = ntohs(address.sin_port);
    if (fd >= 0)
        close(fd);
    return port;
}

/* Whether something accepts connections on the port. */
static int accepts(int port)
{
    int fd = socket(AF_INET, SOCK_STREAM, 0);
    struct sockaddr_in address = loopback(port);
    int ok = fd >= 0 && connect(fd, (struct sockaddr *)&address, sizeof address) == 0;
    if (fd >= 0)
        close(fd);
    return ok;
}

int http_server_start(const char *folder, int port)
{
    char port_text[16];
    snprintf(port_text, sizeof port_text, "%d", port);
    server = fork();
    if (server < 0)
        return -1;
    if (server == 0) {
        const char *arguments[] = {"python3", "-m", "http.server", port_text, "--bind", "127.0.0.1",
                                   "--directory", folder, NULL};
        freopen("/dev/null", "w", stderr);
        freopen("/dev/null", "w", stdout);
        execvp(arguments[0], (char *const *)arguments);
        _exit(127);
    }
    const struct timespec pause = {0, 20000000};
    for (int i = 0; i < 500; i++) {
        if (accepts(port))
            return 0;
        nanosleep(&pause, NULL);
    }
    http_server_stop();
    return -1;
}

void http_server_stop(void)
{
    if (server <= 0)
        return;
    kill(server, SIGTERM);
    waitpid(server, NULL, 0);
    server = 0;
}
