#!/usr/bin/env python3
"""Answers the ad document path with faults, on 127.0.0.1 only, for the reliability figures.

Routes (any prefix, the last path part decides):
  /404-1mb/ad/ad.json      404 with a 1 MiB body
  /doc-200mb/ad/ad.json    200, a 200 MiB document with its Content-Length
  /chunked-200mb/ad/ad.json  200, the same without a length (chunked)
  /good/ad/ad.json         200, a real document
  /big-good/ad/ad.json     200, a real document padded to about 900 KB (under the 1 MiB limit)
Usage: fault_server.py PORT
"""
import http.server
import sys

MIB = 1024 * 1024
GOOD = b'{"com.twirlix.game":{"Twirlix":{"banner":"b","intersititial":"i","reward":"r","full":"f","start":"s"}}}'
# Many small members and numbers, so the reader has a real tree to build, not one long string.
BIG_GOOD = b'{"pad":[' + b",".join(b'{"k%d":%d.5}' % (i, i) for i in range(50000)) + b'],' + GOOD[1:]


class Handler(http.server.BaseHTTPRequestHandler):
    protocol_version = "HTTP/1.1"

    def log_message(self, *args):
        pass

    def big(self, size, chunked):
        self.send_response(200)
        self.send_header("Content-Type", "application/json")
        if chunked:
            self.send_header("Transfer-Encoding", "chunked")
        else:
            self.send_header("Content-Length", str(size))
        self.end_headers()
        head = b'{"pad":"'
        piece = b"x" * (64 * 1024)
        sent = 0
        try:
            for part in [head] + [piece] * ((size - len(head) - 2) // len(piece)):
                if chunked:
                    self.wfile.write(b"%x\r\n" % len(part) + part + b"\r\n")
                else:
                    self.wfile.write(part)
                sent += len(part)
            tail = b"x" * (size - sent - 2) + b'"}'
            if chunked:
                self.wfile.write(b"%x\r\n" % len(tail) + tail + b"\r\n0\r\n\r\n")
            else:
                self.wfile.write(tail)
        except (BrokenPipeError, ConnectionResetError):
            pass

    def do_GET(self):
        kind = self.path.strip("/").split("/")[0]
        if kind == "404-1mb":
            body = b"<html>" + b"e" * (MIB - 13) + b"</html>"
            self.send_response(404)
            self.send_header("Content-Length", str(len(body)))
            self.end_headers()
            try:
                self.wfile.write(body)
            except (BrokenPipeError, ConnectionResetError):
                pass
        elif kind == "doc-200mb":
            self.big(200 * MIB, chunked=False)
        elif kind == "chunked-200mb":
            self.big(200 * MIB, chunked=True)
        elif kind == "big-good":
            self.send_response(200)
            self.send_header("Content-Length", str(len(BIG_GOOD)))
            self.end_headers()
            self.wfile.write(BIG_GOOD)
        elif kind == "good":
            self.send_response(200)
            self.send_header("Content-Length", str(len(GOOD)))
            self.end_headers()
            self.wfile.write(GOOD)
        else:
            self.send_response(404)
            self.send_header("Content-Length", "0")
            self.end_headers()


if __name__ == "__main__":
    server = http.server.ThreadingHTTPServer(("127.0.0.1", int(sys.argv[1])), Handler)
    server.serve_forever()
