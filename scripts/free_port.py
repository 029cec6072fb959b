#!/usr/bin/env python3
"""Prints a TCP port of this machine that is free now, with the next port free for UDP too (the game server's pair)."""
import socket

for _ in range(50):
    with socket.socket(socket.AF_INET, socket.SOCK_STREAM) as tcp:
        tcp.bind(("127.0.0.1", 0))
        port = tcp.getsockname()[1]
        if port >= 65535:
            continue
        try:
            with socket.socket(socket.AF_INET, socket.SOCK_DGRAM) as udp:
                udp.bind(("127.0.0.1", port + 1))
        except OSError:
            continue
        print(port)
        break
else:
    raise SystemExit("no free port pair found")
